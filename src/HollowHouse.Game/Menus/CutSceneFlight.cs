using System.Numerics;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus;

/// <summary>
/// A level's opening flight: its own camera moves through <see cref="points"/> over <see cref="duration"/>
/// seconds, looking at <see cref="lookAt"/> (the goal, then the enemy), while the player's camera is off.
/// It starts when the loading screen is gone and ends through <see cref="End"/>, a listener of the cut-scene's end.
/// </summary>
public sealed class CutSceneFlight : Component
{
    public Vector3[] points = [];
    public Vector3[] lookAt = [];
    public float duration = 6f;

    private Camera? own;
    private Camera? player;
    private float elapsed;

    public bool IsFlying => own is { IsActiveAndEnabled: true };

    protected override void OnFirstEnable()
    {
        own = GetComponent<Camera>();
        player = World.FindByName("Main Camera")?.GetComponent<Camera>();
        if (player != null && player != own) player.Enabled = false;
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
        var at = Along(points, t);
        Placement.Position = at;
        if (lookAt.Length > 0)
        {
            var target = Along(lookAt, t);
            if (Vector3.DistanceSquared(target, at) > 1e-6f) Placement.LookAt(target);
        }
    }

    private static Vector3 Along(Vector3[] path, float t)
    {
        if (path.Length == 1) return path[0];
        float f = t * (path.Length - 1);
        int i = Math.Min((int)f, path.Length - 2);
        return Vector3.Lerp(path[i], path[i + 1], f - i);
    }
}
