using Canopy.Engine.Core;

namespace Canopy.Engine.Services;

/// <summary>
/// Stand-in for a banner advert: while enabled and active, the window shows a small house banner
/// strip (our own game's message). Nothing is fetched, nothing is opened.
/// </summary>
public sealed class BannerAd : Component
{
    public string Message { get; set; } = "Canopy — thanks for playing!";

    /// <summary>True while the banner is on screen.</summary>
    public bool IsShowing => IsActiveAndEnabled;

    /// <summary>The strip's pixels at the bottom centre of a screen (sizes scale with its height, 720 = 1).</summary>
    public static UI.PixelRect ScreenRect(int width, int height)
    {
        var unit = height / 720f;
        var w = MathF.Min(width * 0.92f, 560 * unit);
        var h = 46 * unit;
        return new UI.PixelRect((width - w) * 0.5f, height - h - (6 * unit), w, h);
    }
}
