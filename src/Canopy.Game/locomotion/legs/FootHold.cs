using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>
/// Late each frame, right after the legs' chains have solved and before the step manager runs: a
/// planted foot that its leg could not keep on its hold (the body turned or climbed away faster
/// than the stride allows) comes off at once and steps, instead of being dragged over the
/// surface. Add it after the chains and before the <see cref="IKStepManager"/>.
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
        foreach (var leg in gait.legs)
        {
            var chain = leg.getIKChain();
            if (leg.getIsStepping() || !chain.getTarget().grounded || chain.getError() <= limit)
            {
                continue;
            }

            leg.step(gait.manager.maxStepTime);
        }
    }
}
