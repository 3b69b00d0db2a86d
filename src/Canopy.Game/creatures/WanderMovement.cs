using Canopy.Engine.Core;
using Canopy.Engine.Navigation;

namespace Canopy.Game;

/// <summary>
/// Keeps an animal's navigation agent busy: in every physics step in which the agent has no path
/// it is sent to a random walkable point near the animal. When no point is found the agent gets
/// an unreachable destination, stays without a path, and the next step tries again.
/// </summary>
public abstract class WanderMovement : Component
{
    /// <summary>Radius of the sphere round the animal the random point is drawn from.</summary>
    public const float WanderRadius = 50f;

    /// <summary>How far from the random point the nearest walkable point may lie.</summary>
    public const float SampleDistance = 50f;

    /// <summary>Only the first navigation area (ordinary ground) is wandered on.</summary>
    public const int WanderAreaMask = NavAreas.WalkableMask;

    public NavMeshAgent m_Agent = null!;

    /// <summary>The agent on the animal's own object, looked up on first use and kept.</summary>
    public NavMeshAgent Agent => m_Agent ??= GetComponent<NavMeshAgent>()!;

    public override void OnPhysicsStep()
    {
        var agent = Agent;
        if (agent is null || agent.HasPath)
        {
            return;
        }

        RandomBot();
    }

    /// <summary>Sends the agent to a random walkable point within reach of the animal.</summary>
    public void RandomBot()
    {
        var point = Transform.Position + Engine.Services.InsideUnitSphere(WanderRadius);

        // A failed search leaves the hit at infinity, so the destination below is refused and the
        // agent stays without a path: exactly what makes the next step try again.
        Scene.Navigation().SamplePosition(point, out var hit, SampleDistance, WanderAreaMask);
        Agent.SetDestination(hit.Position);
    }
}
