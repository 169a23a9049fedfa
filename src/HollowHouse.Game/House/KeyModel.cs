using System.Numerics;
using HollowHouse.Engine.Interface;
using HollowHouse.Engine.Rendering;
using HollowHouse.Engine.Scenes;

namespace HollowHouse.Game.House;

/// <summary>
/// An old iron-and-brass door key: a ring bow, a shaft and a bit with two teeth, about 0.3 m long along x (drawn
/// larger than life so it is found in the dark), centred on its object. It glows faintly in its door's colour.
/// </summary>
public static class KeyModel
{
    public const float Length = 0.3f;

    /// <summary>The tint of key n (1–3), also worn by the door it opens.</summary>
    public static Colour ColourOf(int key) => key switch
    {
        2 => new Colour(0.55f, 0.6f, 0.7f),
        3 => new Colour(0.7f, 0.35f, 0.25f),
        _ => new Colour(0.85f, 0.66f, 0.25f),
    };

    public static SceneObject Build(SceneObject parent, Vector3 position, int key = 1)
    {
        var c = ColourOf(key);
        var metal = new Material { Colour = c, Emission = new Colour(c.R * 0.25f, c.G * 0.25f, c.B * 0.25f) };
        var root = Parts.Pivot(parent, "Key", position);
        // The bow: a square ring of four bars around the hole.
        const float bow = 0.09f, bar = 0.018f, bowX = -Length * 0.5f + bow * 0.5f;
        Parts.Box(root, "Bow", new Vector3(bowX, bow * 0.5f - bar * 0.5f, 0f), new Vector3(bow, bar, bar), metal, isStatic: false);
        Parts.Box(root, "Bow", new Vector3(bowX, -bow * 0.5f + bar * 0.5f, 0f), new Vector3(bow, bar, bar), metal, isStatic: false);
        Parts.Box(root, "Bow", new Vector3(bowX - bow * 0.5f + bar * 0.5f, 0f, 0f), new Vector3(bar, bow, bar), metal, isStatic: false);
        Parts.Box(root, "Bow", new Vector3(bowX + bow * 0.5f - bar * 0.5f, 0f, 0f), new Vector3(bar, bow, bar), metal, isStatic: false);
        float shaft = Length - bow;
        Parts.Box(root, "Shaft", new Vector3(bowX + bow * 0.5f + shaft * 0.5f, 0f, 0f), new Vector3(shaft, 0.016f, 0.016f), metal, isStatic: false);
        float tip = Length * 0.5f;
        Parts.Box(root, "Tooth", new Vector3(tip - 0.015f, -0.03f, 0f), new Vector3(0.022f, 0.045f, 0.012f), metal, isStatic: false);
        Parts.Box(root, "Tooth", new Vector3(tip - 0.05f, -0.022f, 0f), new Vector3(0.016f, 0.03f, 0.012f), metal, isStatic: false);
        return root;
    }
}
