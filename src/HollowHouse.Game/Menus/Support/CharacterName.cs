using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.Menus.Support;

/// <summary>On the selection screen's name text: shows the name of the character the screen shows.</summary>
public sealed class CharacterName : Component
{
    public SelectionStoreHandler? selection;
    public string[] names = [];

    private TextWidget? text;
    private int shown = -1;

    protected override void OnFirstEnable() => text = GetComponent<TextWidget>();

    protected override void Step()
    {
        if (selection == null || text == null) return;
        int c = selection.currentSelected;
        if (c == shown) return;
        shown = c;
        text.Text = (uint)c < (uint)names.Length ? names[c] : "";
    }
}
