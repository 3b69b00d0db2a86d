using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Late each frame, right after the legs' chains have solved and before the step manager runs: a
/// planted foot that its leg could not keep on its hold (the body turned or climbed away faster
/// than the stride allows) comes off at once and steps, instead of being dragged over the
/// surface. Its partner goes with it: in a trot by ending the other pair's turn when that pair
/// stands again (the manager then steps the pair together), in a bound at once, so pairs keep
/// landing together. Add it after the chains and before the <see cref="IKStepManager"/>.
/// </summary>
public sealed class FootHold : Component
{
    public LegGait gait = null!;

    /// <summary>How far (body scale units) a planted foot may end from its hold before it lets go.</summary>
    public float holdDistance = 0.005f;

    public override void OnLateFrame()
    {
        if (!gait.LegsOwned)
        {
            return;
        }

        var limit = holdDistance * gait.body.getScale();
        var manager = gait.manager;
        foreach (var leg in gait.legs)
        {
            var chain = leg.getIKChain();
            if (leg.getIsStepping() || !chain.getTarget().grounded || chain.getError() <= limit)
            {
                continue;
            }

            var pair = gait.GroupOf(leg);
            leg.step(gait.SwingTime);
            if (gait.Bounding)
            {
                foreach (var partner in pair)
                {
                    if (!partner.getIsStepping())
                    {
                        partner.step(gait.SwingTime);
                    }
                }
            }
            else if (!ReferenceEquals(pair, manager.CurrentGroup) && Landed(manager.CurrentGroup))
            {
                manager.endTurn();
            }
        }
    }

    private static bool Landed(List<IKStepper> group)
    {
        foreach (var leg in group)
        {
            if (leg.getIsStepping())
            {
                return false;
            }
        }

        return true;
    }
}
