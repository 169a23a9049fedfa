namespace HollowHouse.Game.Menus.Support;

/// <summary>Listeners wired by a level template, told when its cut-scene ends or is skipped.</summary>
public sealed class CutSceneEndEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i]();
    }
}
