/*
 * Builds the ant's one shared AnimatorController on the first read of Controller. Build looks up
 * the part ids once, then adds a pose function per state; these functions capture the ids and work
 * out the pose from the time t alone, so they keep nothing between calls. Antennae, Legs and
 * Mandibles hold motion that several states share, and PoseMath shapes the timing.
 */
using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>
/// The ant's animation controller with its keys "idle", "walk", "run", "turnleft",
/// "turnright", "attack", "hit", "die", "eat" and "launch".
/// </summary>
public static class AntController
{
    /// <summary>
    /// Lazy runs Build once even if several threads ask first; if Build throws, later reads throw
    /// the same exception.
    /// </summary>
    private static readonly Lazy<AnimatorController> Built = new(Build);

    public static AnimatorController Controller => Built.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("ant");
        var body = c.Part("Body");
        var head = c.Part("Head");
        var abdomen = c.Part("Abdomen");
        int[] mandible = [c.Part("MandibleR"), c.Part("MandibleL")];
        int[] antenna = [c.Part("AntennaR"), c.Part("AntennaL")];
        // Three pairs give six legs, the count that the loops in "die" and "launch" rely on; even
        // indices are right legs, odd ones left.
        var legs = new LegRows(c.Rig, 3);
        var upper = legs.Upper;
        var lower = legs.Lower;

        // The second antenna runs 1.3 radians ahead, and the z swing at 0.7 of the speed, so the
        // pair does not move in lockstep.
        void Antennae(PoseWriter p, float t, float speed, float amount)
        {
            p.Rotate(antenna[0], amount * MathF.Sin(t * speed), 0, amount * 0.5f * MathF.Sin(t * speed * 0.7f));
            p.Rotate(antenna[1], amount * MathF.Sin((t * speed) + 1.3f), 0, -amount * 0.5f * MathF.Sin((t * speed * 0.7f) + 1f));
        }

        void Legs(PoseWriter p, float t, float period, float swing, float turn) =>
            legs.Scuttle(p, t * PoseMath.Tau / period, swing, 22f, 12f, turn);

        void Mandibles(PoseWriter p, float open)
        {
            p.Rotate(mandible[0], 0, open, 0);
            p.Rotate(mandible[1], 0, -open, 0);
        }

        c.AddState("die", (p, t) =>
        {
            // Ramp stays at 1 after half a second, so the ant remains rolled over.
            var s = PoseMath.Ramp(t, 0.5f);
            p.Rotate(body, 0, 0, 180f * s);
            p.Move(body, 0, 0.06f * s, 0);
            for (var i = 0; i < 6; i++)
            {
                var side = LegRows.Side(i);
                // The twitch fades as the legs curl: at s = 0.5 it is at most 6 × 0.5 × 0.5 = 1.5
                // degrees, and at s = 1 the leg rests at 20.
                p.Rotate(upper[i], 0, 0, side * (20f + (6f * MathF.Sin((t * 30f) + i) * (1f - s))) * s);
                p.Rotate(lower[i], 0, 0, -side * 40f * s);
            }

            Antennae(p, t, 3f, 10f * (1f - s));
        }).When("die").Fade(0.1f);

        c.AddState("hit", (p, t) =>
        {
            // The jolt peaks at 0.125 s and is over at 0.25 s; the rest of the half-second cycle
            // moves only the antennae.
            var s = PoseMath.Pulse(PoseMath.Cycle(t, 0.5f), 0f, 0.5f);
            p.Rotate(body, -14f * s, 0, 6f * s);
            p.Move(body, 0, 0.01f * s, -0.04f * s);
            p.Rotate(head, -18f * s, 0, 0);
            p.Rotate(abdomen, 12f * s, 0, 0);
            Antennae(p, t, 30f, 25f);
        }).When("hit").Fade(0.05f);

        c.AddState("attack", (p, t) =>
        {
            var cy = PoseMath.Cycle(t, 0.5f);
            var lunge = PoseMath.Pulse(cy, 0.1f, 0.6f);
            p.Rotate(body, -8f * lunge, 0, 0);
            p.Move(body, 0, 0.01f * lunge, 0.05f * lunge);
            p.Rotate(head, 10f * lunge, 0, 0);
            p.Rotate(abdomen, -35f * lunge, 0, 0);
            // The mandibles are 30 degrees open at rest and shut as the lunge peaks, 0.175 s into
            // the cycle.
            Mandibles(p, 30f * (1f - lunge));
            Antennae(p, t, 20f, 18f);
        }).When("attack").Fade(0.08f);

        c.AddState("launch", (p, t) =>
        {
            var cy = PoseMath.Cycle(t, 0.5f);
            var crouch = PoseMath.Pulse(cy, 0f, 0.3f);
            // The jump starts at 0.25, before the crouch ends at 0.3, so one blends into the
            // other; at its peak (0.525) the crouch is already zero.
            var jump = PoseMath.Pulse(cy, 0.25f, 0.8f);
            p.Move(body, 0, (-0.03f * crouch) + (0.2f * jump), 0.05f * jump);
            p.Rotate(body, -20f * jump, 0, 0);
            for (var i = 0; i < 6; i++)
            {
                var side = LegRows.Side(i);
                p.Rotate(upper[i], 0, 0, side * ((25f * crouch) - (30f * jump)));
                p.Rotate(lower[i], 0, 0, side * 25f * jump);
            }

            Antennae(p, t, 12f, 20f);
        }).When("launch").Fade(0.08f);

        c.AddState("eat", (p, t) =>
        {
            p.Rotate(head, 22f + (5f * MathF.Sin(t * 14f)), 0, 0);
            p.Rotate(body, 8f, 0, 0);
            Mandibles(p, 18f * PoseMath.Positive(MathF.Sin(t * 14f)));
            Antennae(p, t, 6f, 12f);
            p.Rotate(abdomen, 4f * MathF.Sin(t * 2f), 0, 0);
        }).When("eat");

        c.AddState("turnleft", (p, t) =>
        {
            // A turn of 1 swings the legs all the same way, where 0 would mirror left and right;
            // "turnright" passes -1.
            Legs(p, t, 0.3f, 20f, 1f);
            p.Rotate(body, 0, -25f, 0);
            p.Rotate(head, 0, -15f, 0);
            Antennae(p, t, 8f, 12f);
        }).When("turnleft");

        c.AddState("turnright", (p, t) =>
        {
            Legs(p, t, 0.3f, 20f, -1f);
            p.Rotate(body, 0, 25f, 0);
            p.Rotate(head, 0, 15f, 0);
            Antennae(p, t, 8f, 12f);
        }).When("turnright");

        c.AddState("run", (p, t) =>
        {
            Legs(p, t, 0.18f, 28f, 0f);
            // The absolute sine gives two bobs per stride, one for each leg group, highest when
            // neither group is lifted.
            p.Move(body, 0, 0.006f * MathF.Abs(MathF.Sin(t * PoseMath.Tau / 0.18f)), 0);
            p.Rotate(abdomen, 5f * MathF.Sin(t * PoseMath.Tau / 0.18f), 0, 0);
            p.Rotate(antenna[0], -20f, 0, 0);
            p.Rotate(antenna[1], -20f, 0, 0);
        }).When("run");

        c.AddState("walk", (p, t) =>
        {
            Legs(p, t, 0.4f, 20f, 0f);
            p.Rotate(abdomen, 3f * MathF.Sin(t * PoseMath.Tau / 0.4f), 0, 0);
            Antennae(p, t, 7f, 12f);
        }).When("walk");

        c.AddState("idle", (p, t) =>
        {
            p.Move(body, 0, 0.002f * MathF.Sin(t * 2f), 0);
            p.Rotate(head, 4f * MathF.Sin(t * 0.8f), 10f * MathF.Sin(t * 0.5f), 0);
            p.Rotate(abdomen, 3f * MathF.Sin(t * 1.3f), 0, 0);
            Mandibles(p, 6f * PoseMath.Positive(MathF.Sin(t * 3f)));
            Antennae(p, t, 2.5f, 15f);
        });
        // Idle has no When condition, so its key is passed as a parameter here.
        c.Parameter("idle");
        return c;
    }
}
