namespace Canopy.Engine.Core;

/// <summary>
/// A per-scene service stepped by the engine (the physics world, navigation). Systems live as
/// long as their scene and are disposed when it unloads.
/// </summary>
public interface ISceneSystem : IDisposable
{
    /// <summary>Runs once per fixed step, after every component's physics-step hook.</summary>
    void FixedStep(float dt);

    /// <summary>Runs once per frame, after late hooks and before destruction.</summary>
    void FrameEnd();
}
