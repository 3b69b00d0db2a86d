using Jitter2.Collision;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Keeps trigger shapes out of the solver: no contacts are made for them, so they never push.
/// Jitter2 may call this from worker threads; it only reads immutable fields.
/// </summary>
internal sealed class TriggerBroadPhaseFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !ShapeOwner.IsTrigger(proxyA) && !ShapeOwner.IsTrigger(proxyB);
}
