using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>
/// The goal's body: the player's touch shows <see cref="Complete"/> and stores "Comp" = "true", which the level
/// controller picks up in its next frame. Every touch stores it again; the controller handles one per run.
/// </summary>
public sealed class levelComplete : Component, IContactHandler
{
    public SceneObject? Complete;

    public void OnContactBegin(Contact contact)
    {
        if (contact.OtherTag != DoorClose.PlayerTag) return;
        Complete?.SetActive(true);
        StoredKeys.Comp.Write(Preferences, true);
    }

    public void OnContactStay(Contact contact) { }

    public void OnContactEnd(Contact contact) { }
}
