using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level.Support;

/// <summary>Hides its object <see cref="seconds"/> of game time after it was last shown.</summary>
public sealed class HintTimeout : Component
{
    public float seconds = 4f;
    private float shownFor;

    protected override void OnEnabled() => shownFor = 0f;

    protected override void Step()
    {
        shownFor += Time.DeltaTime;
        if (shownFor >= seconds) Object.SetActive(false);
    }
}
