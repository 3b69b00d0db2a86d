using System.Text;
using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Decides which of a body's legs step when. In the alternating gait two groups of legs take
/// turns, each turn lasting the group's step time; in the queue modes legs that need a step line
/// up and step as they become allowed to, the queue either waiting for a refused leg or passing it.
/// </summary>
public class IKStepManager : Component
{
    public bool printDebugLogs;

    /// <summary>The body (for its scale).</summary>
    public IStepperBody spider = null!;

    public StepMode stepMode = StepMode.AlternatingTetrapodGait;

    /// <summary>Legs scheduled by the queue modes.</summary>
    public List<IKStepper> ikSteppers = [];

    public List<IKStepper> gaitGroupA = [];

    public List<IKStepper> gaitGroupB = [];

    /// <summary>When true step times shrink as the feet move faster.</summary>
    public bool dynamicStepTime = true;

    /// <summary>Step time × foot speed, in body-scale units.</summary>
    public float stepTimePerVelocity;

    /// <summary>Longest step time in seconds (the only one without dynamic timing).</summary>
    public float maxStepTime;

    public GaitStepForcing gaitStepForcing = GaitStepForcing.NoForcing;

    /// <summary>
    /// How long a swing forced by the alternating gait lasts, in seconds; 0 makes it last the
    /// turn. Longer than the turn, both groups are in the air for a while in each cycle (a bound's
    /// flight) and each foot stands for twice the turn less the swing.
    /// </summary>
    public float swingTime;

    /// <summary>
    /// When true the alternating gait's next turn waits until every leg of the group whose turn
    /// it was has landed. A turn shortened as the body speeds up (a walk starting) would otherwise
    /// lift the other group while the first is still in the air.
    /// </summary>
    public bool landBeforeNextTurn;

    private readonly List<IKStepper> stepQueue = [];
    private readonly Dictionary<IKStepper, bool> waitingForStep = new(ReferenceEqualityComparer.Instance);
    private List<IKStepper> currentGaitGroup = null!;
    private float nextSwitchTime;
    private float turnStart;

    public override void OnCreate()
    {
        // Legs tuned against a development target are not ours to move.
        ikSteppers.RemoveAll(static leg => !leg.allowedTargetManipulationAccess());
        gaitGroupA.RemoveAll(static leg => !leg.allowedTargetManipulationAccess());
        gaitGroupB.RemoveAll(static leg => !leg.allowedTargetManipulationAccess());

        foreach (var leg in ikSteppers)
        {
            waitingForStep[leg] = false;
        }

        currentGaitGroup = gaitGroupA;
        nextSwitchTime = maxStepTime;
    }

    public override void OnLateFrame()
    {
        switch (stepMode)
        {
            case StepMode.AlternatingTetrapodGait:
                alternatingGait();
                break;
            case StepMode.QueueWait:
            case StepMode.QueueNoWait:
                queue(stepMode == StepMode.QueueWait);
                break;
        }
    }

    /// <summary>
    /// Ends the current group's turn no later than <paramref name="stepTime"/> seconds after it
    /// began, so a body that speeds up does not leave feet planted for the slower pace it had.
    /// </summary>
    public void shortenTurn(float stepTime)
    {
        var end = turnStart + stepTime;
        if (end < nextSwitchTime)
        {
            nextSwitchTime = end;
        }
    }

    /// <summary>The group of legs whose turn it is (the one that stepped last in the alternating gait).</summary>
    public List<IKStepper> CurrentGroup => currentGaitGroup;

    /// <summary>Makes <paramref name="group"/>'s turn begin now, for the usual time; the other group's follows it.</summary>
    public void beginTurn(List<IKStepper> group)
    {
        currentGaitGroup = group;
        turnStart = Time.Seconds;
        nextSwitchTime = turnStart + maxStepTime;
    }

    /// <summary>Ends the current group's turn now: the other group's turn starts when the manager next runs.</summary>
    public void endTurn() => nextSwitchTime = Time.Seconds;

    /// <summary>Step time of one leg: shorter the faster its foot is being dragged, at most <see cref="maxStepTime"/>.</summary>
    internal float calculateStepTime(IKStepper leg)
    {
        if (!dynamicStepTime)
        {
            return maxStepTime;
        }

        var v = leg.getIKChain().getEndeffectorVelocityPerSecond().Length();
        if (v == 0f)
        {
            return maxStepTime;
        }

        return Math.Clamp(stepTimePerVelocity * spider.getScale() / v, 0f, maxStepTime);
    }

    /// <summary>Mean step time over a group; an empty group gives not-a-number, which ends its turn at once.</summary>
    internal float calculateAverageStepTime(List<IKStepper> group)
    {
        if (!dynamicStepTime)
        {
            return maxStepTime;
        }

        var sum = 0f;
        foreach (var leg in group)
        {
            sum += calculateStepTime(leg);
        }

        return sum / group.Count;
    }

    private void alternatingGait()
    {
        // Written so that a not-a-number switch time lets the next frame switch.
        if (Time.Seconds < nextSwitchTime || (landBeforeNextTurn && anyStepping(currentGaitGroup)))
        {
            return;
        }

        var isA = !ReferenceEquals(currentGaitGroup, gaitGroupA);
        currentGaitGroup = isA ? gaitGroupA : gaitGroupB;
        var stepTime = calculateAverageStepTime(currentGaitGroup);
        turnStart = Time.Seconds;
        nextSwitchTime = turnStart + stepTime;
        if (printDebugLogs)
        {
            Log.Info((isA ? "Group: A" : "Group B") + " StepTime: " + stepTime);
        }

        var group = currentGaitGroup;
        switch (gaitStepForcing)
        {
            case GaitStepForcing.ForceAlways:
                stepAll(group, stepTime);
                break;
            case GaitStepForcing.ForcePlanted:
                var swing = swingTime > 0f ? swingTime : stepTime;
                foreach (var leg in group)
                {
                    if (!leg.getIsStepping())
                    {
                        leg.step(swing);
                    }
                }

                break;
            case GaitStepForcing.ForceIfOneLegSteps:
                foreach (var leg in group)
                {
                    if (leg.stepCheck())
                    {
                        stepAll(group, stepTime);
                        break;
                    }
                }

                break;
            default:
                foreach (var leg in group)
                {
                    if (leg.stepCheck())
                    {
                        leg.step(stepTime);
                    }
                }

                break;
        }
    }

    private static bool anyStepping(List<IKStepper> group)
    {
        foreach (var leg in group)
        {
            if (leg.getIsStepping())
            {
                return true;
            }
        }

        return false;
    }

    private static void stepAll(List<IKStepper> group, float stepTime)
    {
        foreach (var leg in group)
        {
            leg.step(stepTime);
        }
    }

    private void queue(bool wait)
    {
        foreach (var leg in ikSteppers)
        {
            if (isWaiting(leg) || !leg.stepCheck())
            {
                continue;
            }

            stepQueue.Add(leg);
            waitingForStep[leg] = true;
            if (printDebugLogs)
            {
                Log.Info(leg.Name + " is enqueued to step at queue position " + stepQueue.Count);
            }
        }

        if (printDebugLogs)
        {
            logQueue();
        }

        var i = 0;
        while (i < stepQueue.Count)
        {
            var leg = stepQueue[i];
            if (leg.allowedToStep())
            {
                leg.getIKChain().unpauseSolving();
                leg.step(calculateStepTime(leg));
                waitingForStep[leg] = false;
                stepQueue.RemoveAt(i);
                if (printDebugLogs)
                {
                    Log.Info(leg.Name + " was allowed to step and is thus removed.");
                }

                continue;
            }

            if (printDebugLogs)
            {
                Log.Info(leg.Name + " is not allowed to step.");
            }

            if (wait)
            {
                if (printDebugLogs)
                {
                    Log.Info("Wait selected, thus stepping ends for this frame.");
                }

                break;
            }

            i++;
        }

        // Legs still waiting hold their hinges until their turn.
        foreach (var leg in stepQueue)
        {
            leg.getIKChain().pauseSolving();
        }
    }

    private bool isWaiting(IKStepper leg) => waitingForStep.TryGetValue(leg, out var waiting) && waiting;

    private void logQueue()
    {
        var text = new StringBuilder("Queue: [");
        foreach (var leg in stepQueue)
        {
            text.Append(leg.Name).Append(", ");
        }

        Log.Info(text.Append(']').ToString());
    }
}
