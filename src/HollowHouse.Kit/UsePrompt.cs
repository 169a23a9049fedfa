using HollowHouse.Engine.Scenes;

namespace HollowHouse.Kit;

/// <summary>
/// Marks an object the player can use and says what using it does ("Take", "Open"); the aiming mark shows the text
/// while the use ray rests on the object or anything under it. Objects without one are still usable when they take
/// the "PickUpItem" message: "Open" for a door, "Take" for the rest.
/// </summary>
public sealed class UsePrompt : Component
{
    public string text = "Take";
}
