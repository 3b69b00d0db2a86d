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
}
