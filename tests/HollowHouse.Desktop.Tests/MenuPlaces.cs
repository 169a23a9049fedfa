using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Platform;
using HollowHouse.Engine.Testing;
using HollowHouse.Game.Ads;
using HollowHouse.Game.Scenes;
using HollowHouse.Services.Dialogs;

namespace HollowHouse.Desktop.Tests;

/// <summary>Where the main menu draws its buttons in a window of a size, read from the scene itself (window pixels, top origin).</summary>
internal static class MenuPlaces
{
    /// <summary>The middle of every button by its object's name, its top-left corner 10 pixels in as "name corner", and "Ok" of the consent question.</summary>
    public static Dictionary<string, (int X, int Y)> Of(Vector2 size)
    {
        var places = new Dictionary<string, (int X, int Y)>();
        using (var host = new HeadlessHost(GameScenes.Create(), new HeadlessOptions { ScreenSize = size, Reachability = NetworkReachability.NotReachable }))
        {
            host.Step();
            foreach (var o in host.World.Objects)
            {
                var button = o.GetComponent<ButtonWidget>();
                if (button == null) continue;
                var r = button.ScreenRect();
                places[o.Name] = ((int)(r.X + r.Width / 2f), (int)(size.Y - r.Y - r.Height / 2f));
                places[o.Name + " corner"] = ((int)(r.X + 10f), (int)(size.Y - r.Y - r.Height + 10f));
            }
        }
        var dialogs = new NativeDialogService((_, _) => { });
        dialogs.Show(new NativeDialog("Terms and Conditions", "Hollow House" + AdsManagerHandler.ConsentMessage)
            .AddButton("Ok", null).AddButton("Terms and Conditions", null));
        var ok = dialogs.ButtonRect(size, 0);
        places["Ok"] = ((int)(ok.X + ok.Width / 2f), (int)(ok.Y + ok.Height / 2f));
        return places;
    }

    /// <summary>The xdotool lines of a click held longer than a frame at a place.</summary>
    public static string Click((int X, int Y) at) =>
        $"xdotool mousemove --window $WID {at.X} {at.Y}; sleep 0.15; xdotool mousedown 1; sleep 0.12; xdotool mouseup 1; sleep 0.5";
}
