namespace HollowHouse.Desktop.Rendering;

/// <summary>
/// How much the renderer spends on shadows: none; the flashlight's; or the flashlight's and the nearest main lamp's.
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
}
