using Jitter2.Collision;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Keeps trigger shapes out of the solver: no contacts are made for them, so they never push.
/// Also drops pairs where a body passes through the other collider's layer
/// (<see cref="Rigidbody.PassThroughLayers"/>). Jitter2 may call this from worker threads; it only
/// reads fields.
/// </summary>
internal sealed class TriggerBroadPhaseFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ShapeOwner.IsTrigger(proxyA) || ShapeOwner.IsTrigger(proxyB))
        {
            return false;
        }

        var a = ShapeOwner.Of(proxyA);
        var b = ShapeOwner.Of(proxyB);
        return a is null || b is null || (!PassesThrough(a, b) && !PassesThrough(b, a));
    }

    private static bool PassesThrough(Collider mover, Collider other) =>
        mover.AttachedRigidbody is { PassThroughLayers: not 0 } body && Layers.Contains(body.PassThroughLayers, other.Layer);
}
