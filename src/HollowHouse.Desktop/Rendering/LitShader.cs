using System.Numerics;
using Raylib_cs;

namespace HollowHouse.Desktop.Rendering;

/// <summary>The one lit shader: ambient light, up to 8 point lights, one spotlight (the flashlight) and distance fog.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int uvMode;
        uniform vec3 objectScale;
        uniform float textureScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            if (uvMode == 1) {
                // A moving object keeps its texture: project from its own faces, in metres.
                vec3 p = vertexPosition * objectScale;
                vec3 n = abs(vertexNormal);
                vec2 uv = (n.x >= n.y && n.x >= n.z) ? vec2(p.z, -p.y) : ((n.y >= n.z) ? p.xz : vec2(p.x, -p.y));
                fragTexCoord = uv / textureScale;
            } else {
                fragTexCoord = vertexTexCoord;
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 viewPos;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float brightness;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < pointCount; i++) {
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float att = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * max(dot(n, d / max(dist, 0.0001)), 0.0) * att * att;
            }
            if (spotOn == 1) {
                vec3 d = spotPos - fragPosition;
                float dist = length(d);
                vec3 l = d / max(dist, 0.0001);
                float cone = smoothstep(spotCosOuter, spotCosInner, dot(-l, spotDir));
                float att = clamp(1.0 - dist / spotRange, 0.0, 1.0);
                light += spotColor * max(dot(n, l), 0.0) * cone * att;
            }
            vec3 colour = base.rgb * light + emission;
            float f = clamp((length(viewPos - fragPosition) - fogStart) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            // The player's brightness, as a curve that lifts the darks more than the lights.
            finalColor = vec4(pow(max(mix(colour, fogColor, f), vec3(0.0)), vec3(1.0 / brightness)), base.a);
        }
        """;

    private readonly int uvMode, objectScale, textureScale, ambient, emission, viewPos, pointCount, pointPos, pointColor, pointRange;
    private readonly int spotOn, spotPos, spotDir, spotColor, spotRange, spotCosOuter, spotCosInner, fogColor, fogStart, fogEnd, brightness;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        uvMode = Loc("uvMode");
        objectScale = Loc("objectScale");
        textureScale = Loc("textureScale");
        ambient = Loc("ambient");
        emission = Loc("emission");
        viewPos = Loc("viewPos");
        pointCount = Loc("pointCount");
        pointPos = Loc("pointPos");
        pointColor = Loc("pointColor");
        pointRange = Loc("pointRange");
        spotOn = Loc("spotOn");
        spotPos = Loc("spotPos");
        spotDir = Loc("spotDir");
        spotColor = Loc("spotColor");
        spotRange = Loc("spotRange");
        spotCosOuter = Loc("spotCosOuter");
        spotCosInner = Loc("spotCosInner");
        fogColor = Loc("fogColor");
        fogStart = Loc("fogStart");
        fogEnd = Loc("fogEnd");
        brightness = Loc("brightness");
        Float(brightness, 1f);
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetScene(Vector3 ambientLight, Vector3 fog, float fogFrom, float fogTo, Vector3 eye, float picture = 1f)
    {
        Float(brightness, picture);
        Vec3(ambient, ambientLight);
        Vec3(fogColor, fog);
        Float(fogStart, fogFrom);
        Float(fogEnd, fogTo);
        Vec3(viewPos, eye);
    }

    public void SetPointLights(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> colours, ReadOnlySpan<float> ranges)
    {
        int n = Math.Min(positions.Length, MaxPointLights);
        Int(pointCount, n);
        if (n == 0) return;
        fixed (Vector3* p = positions) Raylib.SetShaderValueV(Shader, pointPos, p, ShaderUniformDataType.Vec3, n);
        fixed (Vector3* c = colours) Raylib.SetShaderValueV(Shader, pointColor, c, ShaderUniformDataType.Vec3, n);
        fixed (float* r = ranges) Raylib.SetShaderValueV(Shader, pointRange, r, ShaderUniformDataType.Float, n);
    }

    public void SetSpot(bool on, Vector3 position, Vector3 direction, Vector3 colour, float range, float angleDegrees)
    {
        Int(spotOn, on ? 1 : 0);
        if (!on) return;
        Vec3(spotPos, position);
        Vec3(spotDir, direction);
        Vec3(spotColor, colour);
        Float(spotRange, MathF.Max(range, 0.01f));
        float half = angleDegrees * 0.5f * MathF.PI / 180f;
        Float(spotCosOuter, MathF.Cos(half));
        Float(spotCosInner, MathF.Cos(half * 0.75f));
    }

    /// <summary>Per draw: emission, and whether UVs come from the mesh (merged) or from the object's faces (moving).</summary>
    public void SetSurface(Vector3 emissionColour, bool objectUvs, Vector3 scale, float metresPerRepeat)
    {
        Vec3(emission, emissionColour);
        Int(uvMode, objectUvs ? 1 : 0);
        if (!objectUvs) return;
        Vec3(objectScale, scale);
        Float(textureScale, metresPerRepeat > 0f ? metresPerRepeat : 1f);
    }

    private void Vec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void Float(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    private void Int(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
