using Canopy.Engine.Core;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>The object that carries a scene's banner advert; the menu and the HUD show and hide it by screen.</summary>
internal static class Banner
{
    public static SceneObject Create(Scene scene)
    {
        var o = scene.CreateObject("Rectangular_Banner");
        o.AddComponent<BannerAd>();
        return o;
    }
}
