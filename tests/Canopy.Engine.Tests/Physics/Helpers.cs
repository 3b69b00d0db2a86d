using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Tests.Physics;

/// <summary>Moves its object by a fixed offset every physics step, as game code moves creatures.</summary>
internal sealed class StepMover : Component
{
    public Vector3 PerStep { get; set; }

    public override void OnPhysicsStep() => Transform.Position += PerStep;
}

/// <summary>Adds the same force to its body every physics step.</summary>
internal sealed class Pusher : Component
{
    public Vector3 Force { get; set; }

    public ForceMode Mode { get; set; } = ForceMode.Force;

    public override void OnPhysicsStep() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
}
