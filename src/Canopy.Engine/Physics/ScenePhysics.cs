using Canopy.Engine.Core;

namespace Canopy.Engine.Physics;

public static class ScenePhysics
{
    /// <summary>The scene's physics world, made on first use.</summary>
    public static PhysicsWorld Physics(this Scene scene) => scene.GetSystem(static s => new PhysicsWorld(s));
}
