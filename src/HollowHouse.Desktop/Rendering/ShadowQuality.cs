namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// How much the renderer spends on shadows: none; the flashlight's alone from a small map with one soft look-up;
/// or the flashlight's from a larger map with four, and the nearest main lamp's too.
/// </summary>
public enum ShadowQuality { Off, Low, High }

internal static class ShadowQualities
{
    public static bool TryParse(string? text, out ShadowQuality quality)
    {
        switch (text)
        {
            case "off": quality = ShadowQuality.Off; return true;
            case "low": quality = ShadowQuality.Low; return true;
            case "high": quality = ShadowQuality.High; return true;
            default: quality = ShadowQuality.High; return false;
        }
    }

    /// <summary>Texels along a side of the flashlight's map.</summary>
    public static int SpotMapSize(ShadowQuality q) => q == ShadowQuality.High ? 1024 : 512;
}
