using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Keeps its object at a fixed world offset from <see cref="target"/>, taken when first enabled.
/// Moves late in the frame, after every behaviour has moved; never turns the object.
/// </summary>
public sealed class CameraFollow : Component
{
    public SceneObject target = null!;

    /// <summary>Own world position minus the target's, fixed in world axes.</summary>
    public Vector3 offset;

    private bool offsetTaken;

    public override void OnEnable()
    {
        if (offsetTaken)
        {
            return;
        }

        offset = Transform.Position - target.Transform.Position;
        offsetTaken = true;
    }

    public override void OnLateFrame() => Transform.Position = target.Transform.Position + offset;
}
