using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// One procedural leg. For now only its foot tip is known, which the locomotion body reads for
/// its optional centroid and feet-plane adjustments; the hinges and the solver come later.
/// </summary>
public class IKChain : Component
{
    /// <summary>The foot tip.</summary>
    public SceneObject endEffector = null!;

    public SceneObject getEndEffector() => endEffector;
}
