using Canopy.Engine.Animation;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// For a patrolling animal whose model is posed by an animation controller rather than clips:
/// walks while its patrol walks, idles while it waits.
/// </summary>
public sealed class PatrolGait : Component
{
    private PatrolMovement? patrol;
    private Animator? animator;

    public override void OnStart()
    {
        patrol = GetComponent<PatrolMovement>();
        animator = Object.GetComponentInChildren<Animator>();
    }

    public override void OnLateFrame()
    {
        if (patrol is null || animator is null)
        {
            return;
        }

        var walking = patrol.patrolBehaviorState == PatrolMovement.PatrolBehaviorState.MovingToNextPatrolPoint;
        animator.SetBool("walk", walking);
        animator.SetBool("idle", !walking);
    }
}
