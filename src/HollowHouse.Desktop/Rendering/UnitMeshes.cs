using HollowHouse.Engine.Rendering;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>One uploaded mesh of each shape at unit size, which every moving renderer of that shape draws with its placement.</summary>
internal sealed class UnitMeshes : IDisposable
{
    private readonly Dictionary<MeshShape, Mesh> meshes = new();

    public Mesh Of(MeshShape shape)
    {
        if (meshes.TryGetValue(shape, out var mesh)) return mesh;
        var b = new MeshBuilder();
        b.AddUnit(ShapeData.Of(shape));
        mesh = b.Build()[0];
        meshes[shape] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        meshes.Clear();
    }
}
