using Canopy.Engine.Core;

namespace Canopy.Engine.Navigation;

public static class NavigationSceneExtensions
{
    /// <summary>The scene's navigation, created empty (not baked) on first use.</summary>
    public static NavigationWorld Navigation(this Scene scene) => scene.GetSystem(static s => new NavigationWorld(s));
}
