/*
 * Computes the idle, look, walk, run and attack poses of a four-legged creature.
 * CreatureClips.Quadruped creates one rig per blueprint and hands these methods to the clip set as
 * pose functions. Each takes the time in seconds and depends only on that, the part ids and the
 * blueprint, so nothing carries over between calls. Leg and SwishTail do the shared limb work,
 * while Attack picks one of four private styles.
 */
using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>Part ids of a four-legged creature and its clip poses, tuned by its blueprint.</summary>
internal sealed class QuadrupedRig : LeggedRig
{
    private readonly QuadrupedBlueprint plan;
    /// <summary>
    /// Scales the body's moves but not the rotations: at size 2 the idle bob is 0.012 instead of
    /// 0.006, while the angles stay the same.
    /// </summary>
    private readonly float size;

    /// <summary>
    /// The tail has one part between each two neighbouring points, so five TailPoints give four
    /// parts; an empty TailPoints makes the base constructor throw.
    /// </summary>
    public QuadrupedRig(PoseRig rig, QuadrupedBlueprint plan)
        : base(rig, plan.TailPoints.Length - 1)
    {
        this.plan = plan;
        size = plan.Size;
        Neck = rig.Part("Neck");
        Neck2 = rig.Part("Neck2");
        Jaw = rig.Part("Jaw");
    }

    public int Neck { get; }

    public int Neck2 { get; }

    public int Jaw { get; }

    /// <summary>Seconds of the idle clip; every motion in it repeats a whole number of times per clip.</summary>
    public const float IdleLength = 6f;

    /// <summary>Seconds of the look-about clip.</summary>
    public const float LookLength = 4f;

    public void Idle(PoseWriter p, float t)
    {
        var w = PoseMath.Tau / IdleLength;
        p.Move(Body, 0, 0.006f * size * MathF.Sin(t * w * 2f), 0);
        p.Rotate(Neck, 3f * MathF.Sin(t * w), 12f * MathF.Sin(t * w), 0);
        // Neck2 and the head yaw one radian, or about 0.95 s, ahead of the neck, so the turn does
        // not look stiff.
        p.Rotate(Neck2, 2f * MathF.Sin(t * w * 2f), 6f * MathF.Sin((t * w) + 1f), 0);
        p.Rotate(Head, 4f * MathF.Sin(t * w * 2f), 8f * MathF.Sin((t * w) + 1f), 0);
        SwishTail(p, t, w, plan.Sprawl ? 6f : 12f, 3f);
    }

    /// <summary>A longer look about, with a yawn.</summary>
    public void Look(PoseWriter p, float t)
    {
        var w = PoseMath.Tau / LookLength;
        var turn = MathF.Sin(t * w);
        p.Move(Body, 0, 0.006f * size * MathF.Sin(t * w * 2f), 0);
        p.Rotate(Neck, -6f, 28f * turn, 0);
        p.Rotate(Head, -4f, 18f * turn, 6f * turn);
        // The yawn runs from 2.2 to 3.2 s of the four-second clip and is widest at 2.7 s.
        p.Rotate(Jaw, 22f * PoseMath.Pulse(PoseMath.Cycle(t, LookLength), 0.55f, 0.8f), 0, 0);
        SwishTail(p, t, w, 16f, 5f);
    }

    public void Walk(PoseWriter p, float t)
    {
        var ph = t * PoseMath.Tau / plan.WalkPeriod;
        var swing = plan.WalkSwing;
        // Phase offsets as fractions of a stride. The hind legs are half a stride apart; 0.25 and
        // 0.75 space all four legs evenly, lifting in the order BL, FR, BR, FL. With Pacing, each
        // front leg lifts just 0.05 of a stride before the hind leg on its side, so the two sides
        // alternate.
        var fl = plan.Pacing ? 0.05f : 0.25f;
        var fr = plan.Pacing ? 0.55f : 0.75f;
        Leg(p, BLu, BLl, ph, swing, 30f, -1f);
        Leg(p, FLu, FLl, ph + (fl * PoseMath.Tau), swing, 40f, -1f);
        Leg(p, BRu, BRl, ph + MathF.PI, swing, 30f, 1f);
        Leg(p, FRu, FRl, ph + (fr * PoseMath.Tau), swing, 40f, 1f);
        p.Move(Body, 0, 0.012f * size * MathF.Abs(MathF.Cos(ph)), 0);
        if (plan.Sprawl)
        {
            p.Rotate(Body, 0, 7f * MathF.Sin(ph), 0);
            p.Rotate(Neck, 0, -6f * MathF.Sin(ph), 0);
        }
        else
        {
            p.Rotate(Body, 0, 0, 2f * MathF.Sin(ph));
            p.Rotate(Neck, 4f * MathF.Sin(2f * ph), 0, 0);
            p.Rotate(Neck2, 3f * MathF.Sin((2f * ph) + 0.6f), 0, 0);
        }

        // Takes back half of the neck's 4 degree nod, so the head stays steadier than the neck;
        // with Sprawl the neck does not nod and the head moves alone.
        p.Rotate(Head, -2f * MathF.Sin(2f * ph), 0, 0);
        SwishTail(p, t, PoseMath.Tau / plan.WalkPeriod, plan.Sprawl ? 16f : 9f, 2f);
    }

    public void Run(PoseWriter p, float t)
    {
        var ph = t * PoseMath.Tau / plan.RunPeriod;
        var swing = plan.WalkSwing * 1.6f;
        // The two front legs are only 0.6 radians apart and the hind pair follows half a stride
        // away, which makes a bound.
        Leg(p, FLu, FLl, ph, swing, 60f, -1f);
        Leg(p, FRu, FRl, ph + 0.6f, swing, 60f, 1f);
        Leg(p, BLu, BLl, ph + MathF.PI, swing, 50f, -1f);
        Leg(p, BRu, BRl, ph + MathF.PI + 0.6f, swing, 50f, 1f);
        // Positive cuts off the lower half of the sine, so the body rises for half of each stride
        // and stays level for the other half.
        p.Move(Body, 0, 0.05f * size * PoseMath.Positive(MathF.Sin(ph + 1f)), 0);
        p.Rotate(Body, plan.Sprawl ? 0f : 6f * MathF.Sin(ph), plan.Sprawl ? 10f * MathF.Sin(ph) : 0f, 0);
        p.Rotate(Neck, -6f * MathF.Sin(ph) - 5f, 0, 0);
        p.Rotate(Head, 5f * MathF.Sin(ph), 0, 0);
        for (var k = 0; k < Tail.Length; k++)
        {
            // The 8 degree offset belongs only to the branch without Sprawl, where the pitch stays
            // between 2 and 14; sprawling creatures swing the tail sideways instead.
            p.Rotate(Tail[k], plan.Sprawl ? 0f : 8f + (6f * MathF.Sin(ph - k)), plan.Sprawl ? 20f * MathF.Sin(ph - (k * 0.8f)) : 0f, 0);
        }
    }

    public void Attack(PoseWriter p, float t)
    {
        // The styles take this fraction of the attack, from 0 up to 1, not seconds, so their
        // timing stretches with AttackLength.
        var c = PoseMath.Cycle(t, plan.AttackLength);
        switch (plan.Attack)
        {
            case AttackStyle.Butt:
                Butt(p, c);
                break;
            case AttackStyle.Kick:
                Kick(p, c);
                break;
            case AttackStyle.Snap:
                Snap(p, c);
                break;
            // Any style without a case of its own pounces.
            default:
                Pounce(p, c);
                break;
        }
    }

    private void Pounce(PoseWriter p, float c)
    {
        var crouch = PoseMath.Pulse(c, 0f, 0.45f);
        var spring = PoseMath.Pulse(c, 0.3f, 0.75f);
        var swipe = PoseMath.Pulse(c, 0.5f, 0.95f);
        p.Move(Body, 0, (-0.12f * size * crouch) + (0.08f * size * spring), 0.35f * size * spring);
        p.Rotate(Body, (6f * crouch) - (12f * spring), 0, 0);
        p.Rotate(BLu, -18f * crouch, 0, 0);
        p.Rotate(BRu, -18f * crouch, 0, 0);
        p.Rotate(BLl, 28f * crouch, 0, 0);
        p.Rotate(BRl, 28f * crouch, 0, 0);
        p.Rotate(FLu, (20f * crouch) - (75f * spring), 0, 0);
        // The swipe rises to 1 and falls back, so the sine runs through a full turn and then in
        // reverse: a swipe of 0.25 adds 35 degrees and one of 0.75 takes away 35.
        p.Rotate(FRu, (20f * crouch) - (75f * spring) + (35f * MathF.Sin(swipe * MathF.PI * 2f)), 0, 0);
        p.Rotate(FLl, -20f * spring, 0, 0);
        p.Rotate(FRl, -25f * swipe, 0, 0);
        p.Rotate(Neck, (14f * crouch) - (10f * spring), 0, 0);
        p.Rotate(Head, -8f * spring, 0, 0);
        p.Rotate(Jaw, 30f * PoseMath.Pulse(c, 0.35f, 0.85f), 0, 0);
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], 12f * spring, 10f * MathF.Sin((c * PoseMath.Tau * 2f) - k), 0);
        }
    }

    private void Butt(PoseWriter p, float c)
    {
        var lower = PoseMath.Pulse(c, 0f, 0.75f);
        var paw = PoseMath.Pulse(c, 0f, 0.4f);
        var thrust = PoseMath.Pulse(c, 0.4f, 0.75f);
        // Over the paw's span, 0 to 0.4, the sine makes exactly one turn (0.4 × 2.5), so the leg
        // scrapes once each way: about -25 degrees at 0.1 and +25 at 0.3.
        p.Rotate(FRu, -35f * paw * MathF.Sin(c * PoseMath.Tau * 2.5f), 0, 0);
        p.Rotate(FRl, 40f * paw, 0, 0);
        p.Move(Body, 0, -0.03f * size * lower, 0.28f * size * thrust);
        p.Rotate(Body, 5f * lower, 0, 0);
        // The neck is bent to 32 degrees at 0.375, then the thrust throws it up to about -9 at
        // 0.575.
        p.Rotate(Neck, (32f * lower) - (30f * thrust), 6f * MathF.Sin(c * PoseMath.Tau), 0);
        p.Rotate(Head, (14f * lower) - (10f * thrust), 0, 0);
        p.Rotate(BLu, -10f * thrust, 0, 0);
        p.Rotate(BRu, -10f * thrust, 0, 0);
        // SwishTail expects seconds, so the fraction is turned back into time; the length cancels
        // out and leaves two swings per attack.
        SwishTail(p, c * plan.AttackLength, PoseMath.Tau * 2f / plan.AttackLength, 20f, 10f);
    }

    private void Kick(PoseWriter p, float c)
    {
        var swing = PoseMath.Pulse(c, 0.05f, 0.7f);
        var kick = PoseMath.Pulse(c, 0.35f, 0.8f);
        p.Rotate(Neck, 30f * swing, 18f * MathF.Sin(c * PoseMath.Tau), 0);
        p.Rotate(Neck2, 20f * swing, 10f * MathF.Sin(c * PoseMath.Tau), 0);
        p.Rotate(Head, 10f * swing, 0, 0);
        p.Rotate(FRu, -65f * kick, 0, 0);
        // The lower leg folds early and is straight again by 0.55, just before the kick peaks at
        // 0.575.
        p.Rotate(FRl, 50f * PoseMath.Pulse(c, 0.3f, 0.55f), 0, 0);
        p.Rotate(Body, -5f * kick, 0, 0);
        p.Move(Body, 0, 0, 0.08f * size * kick);
        SwishTail(p, c * plan.AttackLength, PoseMath.Tau / plan.AttackLength, 24f, 6f);
    }

    private void Snap(PoseWriter p, float c)
    {
        var lunge = PoseMath.Pulse(c, 0.05f, 0.5f);
        var open = PoseMath.Pulse(c, 0f, 0.32f);
        // Shaking starts only after the jaw has shut at 0.32, and fades to zero at the end so that
        // the loop has no jump.
        var thrash = PoseMath.Pulse(c, 0.35f, 1f);
        p.Move(Body, 0, 0.04f * size * lunge, 0.3f * size * lunge);
        p.Rotate(Body, -4f * lunge, 10f * thrash * MathF.Sin(c * PoseMath.Tau * 3f), 0);
        p.Rotate(Neck, -10f * open, 0, 0);
        p.Rotate(Head, -14f * open, 26f * thrash * MathF.Sin(c * PoseMath.Tau * 3f), 0);
        p.Rotate(Jaw, 42f * open, 0, 0);
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], 0, 18f * MathF.Sin((c * PoseMath.Tau) - (k * 0.9f)), 0);
        }
    }

    /// <summary>Swings one leg: forward and back, folding the lower part while the foot travels forward.</summary>
    private void Leg(PoseWriter p, int upper, int lower, float phase, float swing, float lift, float side)
    {
        var s = MathF.Sin(phase);
        // The cosine is positive just while the sine rises, so the leg is lifted on one half of
        // its swing and down on the other.
        var up = PoseMath.Positive(MathF.Cos(phase));
        if (plan.Sprawl)
        {
            // Sprawled legs swing about y instead of x and use fixed lift angles, so lift has no
            // effect here; side mirrors left (-1) and right (+1).
            p.Rotate(upper, 0, side * swing * 1.3f * s, side * 25f * up);
            p.Rotate(lower, 0, 0, -side * 20f * up);
            return;
        }

        p.Rotate(upper, -swing * s, 0, 0);
        p.Rotate(lower, lift * up, 0, 0);
    }

    private void SwishTail(PoseWriter p, float t, float speed, float yaw, float pitch)
    {
        for (var k = 0; k < Tail.Length; k++)
        {
            // Pitch follows a cosine and yaw a sine, so the tail loops round instead of swinging
            // in one plane; each further part lags more, which sends the wave towards the tip.
            p.Rotate(Tail[k], pitch * MathF.Cos((t * speed) - k), yaw * MathF.Sin((t * speed) - (k * 0.7f)), 0);
        }
    }
}
