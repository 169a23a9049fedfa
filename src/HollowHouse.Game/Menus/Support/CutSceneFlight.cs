using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>
/// A level's opening flight: its own camera moves along <see cref="points"/> at an even speed over
/// <see cref="duration"/> seconds while the player's camera is off. With <see cref="lookAt"/> given it looks at
/// those points in step; without, it looks <see cref="lookAhead"/> metres ahead along its way and stops that far
/// short of the last point, so it ends looking at it. It starts when the loading screen is gone and ends through
/// <see cref="End"/>, a listener of the cut-scene's end.
/// </summary>
public sealed class CutSceneFlight : Component
{
    public Vector3[] points = [];
    public Vector3[] lookAt = [];
    public float lookAhead = 1.5f;
    public float duration = 6f;

    private Camera? own;
    private Camera? player;
    private float elapsed;
    private float[] along = [];

    protected override void OnFirstEnable()
    {
        own = GetComponent<Camera>();
        player = World.FindByName("Main Camera")?.GetComponent<Camera>();
        if (player != null && player != own) player.Enabled = false;
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Place(0f);
    }

    protected override void Step()
    {
        var loading = GameplayScript_Handler.gsh?.loadingScreen;
        if (loading is { ActiveInHierarchy: true }) return;
        elapsed += Time.DeltaTime;
        Place(duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f);
    }

    /// <summary>Gives the view back to the player and hides the skip button.</summary>
    public void End()
    {
        if (player != null) player.Enabled = true;
        Object.SetActive(false);
        GameplayScript_Handler.gsh?.skipCutScene?.SetActive(false);
    }

    private void Place(float t)
    {
        if (points.Length == 0) return;
        float length = along[^1];
        Vector3 at, target;
        if (lookAt.Length > 0)
        {
            at = At(t * length);
            target = Evenly(lookAt, t);
        }
        else
        {
            float travel = MathF.Max(length - lookAhead, 0f);
            at = At(t * travel);
            target = At(MathF.Min(t * travel + lookAhead, length));
        }
        Placement.Position = at;
        if (Vector3.DistanceSquared(target, at) > 1e-6f) Placement.LookAt(target);
    }

    /// <summary>The point this many metres along the way.</summary>
    private Vector3 At(float distance)
    {
        if (points.Length == 1) return points[0];
        for (int i = 1; i < points.Length; i++)
        {
            if (distance > along[i] && i < points.Length - 1) continue;
            float span = along[i] - along[i - 1];
            float f = span > 0f ? Math.Clamp((distance - along[i - 1]) / span, 0f, 1f) : 1f;
            return Vector3.Lerp(points[i - 1], points[i], f);
        }
        return points[^1];
    }

    private static Vector3 Evenly(Vector3[] path, float t)
    {
        if (path.Length == 1) return path[0];
        float f = t * (path.Length - 1);
        int i = Math.Min((int)f, path.Length - 2);
        return Vector3.Lerp(path[i], path[i + 1], f - i);
    }
}
