using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// Walks an animal round its patrol points in array order, cyclically, moving its own transform
/// (not through the navigation mesh): it faces the point in full 3D, walks forward along its
/// facing, and once closer than <see cref="ArrivalDistance"/> pauses for a random time on a
/// random idle clip before walking on to the next point on a random walk clip. The body's gravity
/// is kept off so the walk is not pulled down. The patrol classes differ only in the arrival
/// distance.
/// </summary>
public abstract class PatrolMovement : Component
{
    /// <summary>Fade length of every patrol clip change, in seconds.</summary>
    public const float ClipFade = 0.2f;

    public enum PatrolBehaviorState
    {
        MovingToNextPatrolPoint = 0,
        WaitingForNextMove = 1,
    }

    /// <summary>The points, visited in array order and cyclically.</summary>
    public Transform[] patrolPoints = [];

    /// <summary>Units per second.</summary>
    public float patrolWalkSpeed = 2f;

    /// <summary>One is picked at random for each leg.</summary>
    public AnimationClip[] patrolWalkAnimationList = [];

    /// <summary>One is picked at random for each pause.</summary>
    public AnimationClip[] patrolIdleAnimationList = [];

    /// <summary>Shortest pause at a point, seconds.</summary>
    public float delayAtPatrolPointMin = 2f;

    /// <summary>Longest pause at a point, seconds (both ends possible).</summary>
    public float delayAtPatrolPointMax = 5f;

    public PatrolBehaviorState patrolBehaviorState;

    /// <summary>Index of the point being walked to.</summary>
    public int patrolPointIndex;

    /// <summary>Seconds left in the current pause.</summary>
    public float timeToWaitBeforeNextMove;

    private Rigidbody? body;
    private ClipPlayer? clips;

    /// <summary>How close the animal must come to a point to count as there.</summary>
    public abstract float ArrivalDistance { get; }

    public override void OnCreate()
    {
        patrolBehaviorState = PatrolBehaviorState.MovingToNextPatrolPoint;
        patrolPointIndex = 0;
        timeToWaitBeforeNextMove = -1f;

        // Also switched off here: the first physics step runs before the first frame hook, and a
        // step with gravity would leave the body with a downward velocity it then keeps.
        if (Body() is { } b)
        {
            b.UseGravity = false;
        }

        PlayRandomWalkAnimation();
    }

    public override void OnFrame()
    {
        var b = Body();
        if (b is null)
        {
            return;
        }

        if (b.UseGravity)
        {
            b.UseGravity = false;
        }

        switch (patrolBehaviorState)
        {
            case PatrolBehaviorState.MovingToNextPatrolPoint:
                UpdateMovingToNextPatrolPoint();
                break;
            case PatrolBehaviorState.WaitingForNextMove:
                UpdateWaitingForNextMove();
                break;
        }
    }

    /// <summary>World position of the point being walked to.</summary>
    public Vector3 GetCurrentDestination() => patrolPoints[patrolPointIndex].Position;

    /// <summary>Advances to the next point, wrapping to the first after the last.</summary>
    public void ChooseNextDestination()
    {
        patrolPointIndex++;
        if (patrolPointIndex >= patrolPoints.Length)
        {
            patrolPointIndex = 0;
        }
    }

    public void UpdateMovingToNextPatrolPoint()
    {
        // No point to walk to (an empty list or an unset entry): the animal stands where it is.
        if (patrolPoints is null || (uint)patrolPointIndex >= (uint)patrolPoints.Length || patrolPoints[patrolPointIndex] is null)
        {
            return;
        }

        var me = Transform;
        var destination = GetCurrentDestination();
        var toDestination = destination - me.Position;

        // Standing exactly on the point there is no direction to face; keep the last one.
        if (toDestination.LengthSquared() > 1e-12f)
        {
            me.Forward = toDestination;
        }

        me.Translate(new Vector3(0f, 0f, patrolWalkSpeed * Time.DeltaTime), Space.Self);

        if (Vector3.Distance(me.Position, destination) < ArrivalDistance)
        {
            timeToWaitBeforeNextMove = Engine.Services.Range(delayAtPatrolPointMin, delayAtPatrolPointMax);
            patrolBehaviorState = PatrolBehaviorState.WaitingForNextMove;
            PlayRandomIdleAnimation();
        }
    }

    public void UpdateWaitingForNextMove()
    {
        timeToWaitBeforeNextMove -= Time.DeltaTime;
        if (timeToWaitBeforeNextMove < 0f)
        {
            ChooseNextDestination();
            patrolBehaviorState = PatrolBehaviorState.MovingToNextPatrolPoint;
            PlayRandomWalkAnimation();
        }
    }

    public void PlayRandomWalkAnimation() => PlayRandom(patrolWalkAnimationList);

    public void PlayRandomIdleAnimation() => PlayRandom(patrolIdleAnimationList);

    /// <summary>Cross-fades to a uniformly chosen clip of the list; an empty list leaves the current clip playing.</summary>
    private void PlayRandom(AnimationClip[] list)
    {
        if (list is null || list.Length == 0)
        {
            return;
        }

        var clip = list[Engine.Services.Range(0, list.Length)];
        var player = clips ??= GetComponent<ClipPlayer>();
        if (clip is null || player is null)
        {
            return;
        }

        player.CrossFade(clip.Name, ClipFade, PlayMode.StopAll);
    }

    private Rigidbody? Body() => body is { IsDestroyed: false } ? body : body = GetComponent<Rigidbody>();
}
