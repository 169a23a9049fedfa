using HollowHouse.Engine.Physics;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Level;

/// <summary>On a door: while the player pushes against it, <see cref="Close"/> shows and <see cref="Open"/> hides; both hide when the player steps back.</summary>
public sealed class DoorClose : Component, IContactHandler
{
    public const string PlayerTag = "Player";

    public SceneObject? Open;
    public SceneObject? Close;

    public void OnContactBegin(Contact contact) { }

    public void OnContactStay(Contact contact)
    {
        if (contact.OtherTag != PlayerTag) return;
        Log.Info("In");
        Open?.SetActive(false);
        Close?.SetActive(true);
    }

    public void OnContactEnd(Contact contact)
    {
        if (contact.OtherTag != PlayerTag) return;
        Open?.SetActive(false);
        Close?.SetActive(false);
    }
}
