using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>Part ids of the squirrel in one rig, and the pose functions of every squirrel controller.</summary>
internal sealed class SquirrelRig : LeggedRig
{
    /// <summary>Every part of the four legs, hip to foot tip, in leg order front left, front right, back left, back right.</summary>
    public static readonly string[] LegParts = BuildLegParts();

    public SquirrelRig(PoseRig rig)
        : base(rig, SquirrelModel.TailSegments)
    {
        // Registered so a state that takes the legs back from the procedural legs blends them too.
        foreach (var part in LegParts)
        {
            rig.Part(part);
        }
    }

    /// <summary>The four legs' names in leg order.</summary>
    public static readonly string[] Legs = ["LegFL", "LegFR", "LegBL", "LegBR"];

    private static string[] BuildLegParts()
    {
        var names = new List<string>();
        foreach (var leg in (ReadOnlySpan<string>)["LegFL", "LegFR", "LegBL", "LegBR"])
        {
            // The parts of one leg from the hip down.
            foreach (var segment in (ReadOnlySpan<string>)["Hip", "Upper", "Lower", "Paw", "Tip"])
            {
                names.Add($"{leg}_{segment}");
            }
        }

        return [.. names];
    }

    public void Idle(PoseWriter p, float t)
    {
        p.Move(Body, 0, 0.005f * MathF.Sin(t * PoseMath.Tau / 2.2f), 0);
        p.Rotate(Head, 5f * MathF.Sin(t * 0.9f), 28f * MathF.Sin(t * 0.5f) * MathF.Abs(MathF.Sin(t * 0.25f)), 3f * MathF.Sin(t * 0.7f));
        CurlTail(p, t, 4f, 1.3f, 0f);
    }

    public void Walk(PoseWriter p, float t)
    {
        const float period = 0.55f;
        var ph = t * PoseMath.Tau / period;
        Leg(p, FLu, FLl, ph, 28f, 35f);
        Leg(p, BRu, BRl, ph, 24f, 30f);
        Leg(p, FRu, FRl, ph + MathF.PI, 28f, 35f);
        Leg(p, BLu, BLl, ph + MathF.PI, 24f, 30f);
        p.Move(Body, 0, 0.012f * MathF.Abs(MathF.Cos(ph)), 0);
        p.Rotate(Body, 0, 3f * MathF.Sin(ph), 2f * MathF.Sin(ph));
        p.Rotate(Head, -3f * MathF.Cos(ph * 2f), -2f * MathF.Sin(ph), 0);
        CurlTail(p, t, 5f, PoseMath.Tau / period, 0f);
    }

    public void Run(PoseWriter p, float t)
    {
        const float period = 0.36f;
        var ph = t * PoseMath.Tau / period;
        Leg(p, FLu, FLl, ph, 50f, 50f);
        Leg(p, FRu, FRl, ph + 0.35f, 50f, 50f);
        Leg(p, BLu, BLl, ph + MathF.PI, 45f, 40f);
        Leg(p, BRu, BRl, ph + MathF.PI + 0.35f, 45f, 40f);
        p.Move(Body, 0, 0.04f * PoseMath.Positive(MathF.Sin(ph + 1.2f)), 0);
        p.Rotate(Body, 9f * MathF.Sin(ph), 0, 0);
        p.Rotate(Head, -9f * MathF.Sin(ph) - 6f, 0, 0);
        p.Rotate(Tail[0], -35f, 0, 0);
        p.Rotate(Tail[1], -22f, 0, 0);
        for (var k = 2; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], -6f + (10f * MathF.Sin(ph - (k * 0.8f))), 0, 0);
        }
    }

    /// <summary>Running while turning: the run with the body leaning into the curve (−1 left, +1 right).</summary>
    public void RunTurn(PoseWriter p, float t, float side)
    {
        Run(p, t);
        p.Rotate(Body, 0, 16f * side, -12f * side);
        p.Rotate(Head, 0, 14f * side, 0);
        for (var k = 1; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], 0, -8f * side, 0);
        }
    }

    /// <summary>Turning on the spot: short steps with the body and head swung towards the side.</summary>
    public void Turn(PoseWriter p, float t, float side)
    {
        const float period = 0.5f;
        var ph = t * PoseMath.Tau / period;
        Leg(p, FLu, FLl, ph, 14f, 30f);
        Leg(p, BRu, BRl, ph, 10f, 24f);
        Leg(p, FRu, FRl, ph + MathF.PI, 14f, 30f);
        Leg(p, BLu, BLl, ph + MathF.PI, 10f, 24f);
        p.Rotate(Body, 0, (22f + (6f * MathF.Sin(ph))) * side, 0);
        p.Rotate(Head, 0, 20f * side, 0);
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], 0, -7f * side, 0);
        }
    }

    /// <summary>Sitting up on the haunches with the paws at the mouth, nibbling.</summary>
    public void Eat(PoseWriter p, float t)
    {
        SitUp(p, 38f, 0.05f);
        p.Rotate(FLu, -62f, -8f, 0);
        p.Rotate(FRu, -62f, 8f, 0);
        p.Rotate(FLl, -48f + (6f * MathF.Sin(t * 15f)), 0, 0);
        p.Rotate(FRl, -48f + (6f * MathF.Sin(t * 15f)), 0, 0);
        p.Rotate(Head, 30f + (7f * MathF.Sin(t * 15f)), 4f * MathF.Sin(t * 1.3f), 0);
        CurlTail(p, t, 3f, 2f, 10f);
    }

    /// <summary>Head down to the water, lapping.</summary>
    public void Drink(PoseWriter p, float t)
    {
        p.Rotate(Body, 17f, 0, 0);
        p.Move(Body, 0, -0.035f, 0.02f);
        p.Rotate(FLu, -20f, 0, 0);
        p.Rotate(FRu, -20f, 0, 0);
        p.Rotate(FLl, 14f, 0, 0);
        p.Rotate(FRl, 14f, 0, 0);
        p.Rotate(BLu, -17f, 0, 0);
        p.Rotate(BRu, -17f, 0, 0);
        p.Rotate(Head, 38f + (6f * MathF.Sin(t * 11f)), 0, 0);
        CurlTail(p, t, 3f, 1.5f, -8f);
    }

    /// <summary>Partner's bite: quick lunges with the head low.</summary>
    public void Bite(PoseWriter p, float t)
    {
        var c = PoseMath.Cycle(t, 0.42f);
        var lunge = PoseMath.Pulse(c, 0f, 0.55f);
        p.Rotate(Body, 8f + (10f * lunge), 0, 0);
        p.Move(Body, 0, -0.02f * lunge, 0.08f * lunge);
        p.Rotate(Head, 18f + (22f * lunge), 0, 0);
        p.Rotate(FLu, -25f * lunge, 0, 0);
        p.Rotate(FRu, -25f * lunge, 0, 0);
        p.Rotate(BLu, 20f * lunge, 0, 0);
        p.Rotate(BRu, 20f * lunge, 0, 0);
        CurlTail(p, t, 8f, 9f, -12f * lunge);
    }

    /// <summary>Player's first attack: a pounce with both front paws swiping.</summary>
    public void Attack(PoseWriter p, float t)
    {
        var c = PoseMath.Cycle(t, 0.5f);
        var rear = PoseMath.Pulse(c, 0f, 0.45f);
        var strike = PoseMath.Pulse(c, 0.3f, 0.8f);
        p.Rotate(Body, (-22f * rear) + (14f * strike), 0, 0);
        p.Move(Body, 0, 0.05f * rear, 0.1f * strike);
        p.Rotate(FLu, (-95f * rear) + (-30f * strike), 0, -10f * rear);
        p.Rotate(FRu, (-95f * rear) + (-30f * strike), 0, 10f * rear);
        p.Rotate(FLl, -30f * rear, 0, 0);
        p.Rotate(FRl, -30f * rear, 0, 0);
        p.Rotate(BLu, 20f * rear, 0, 0);
        p.Rotate(BRu, 20f * rear, 0, 0);
        p.Rotate(Head, (16f * rear) - (10f * strike), 0, 0);
        p.Rotate(Tail[0], -20f * strike, 0, 0);
        p.Rotate(Tail[1], -10f * strike, 0, 0);
    }

    /// <summary>Player's second attack: rears up and throws with a whip of the forelegs and tail.</summary>
    public void Throw(PoseWriter p, float t)
    {
        var c = PoseMath.Cycle(t, 0.65f);
        var wind = PoseMath.Pulse(c, 0f, 0.6f);
        var fling = PoseMath.Pulse(c, 0.45f, 0.85f);
        SitUp(p, 45f * wind, 0.06f * wind);
        p.Rotate(Body, 16f * fling, 0, 0);
        p.Rotate(FRu, (-150f * wind) + (60f * fling), 0, 0);
        p.Rotate(FLu, (-70f * wind) + (20f * fling), 0, 0);
        p.Rotate(FRl, -40f * wind, 0, 0);
        p.Rotate(Head, (30f * wind) - (12f * fling), 0, 0);
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], (12f * wind) - (18f * fling), 0, 0);
        }
    }

    /// <summary>Falls onto its side over half a second, legs stiff, and stays there.</summary>
    public void Die(PoseWriter p, float t)
    {
        var s = PoseMath.Ramp(t, 0.55f);
        p.Rotate(Body, 0, 0, 90f * s);
        p.Move(Body, 0, -0.125f * s, 0);
        p.Rotate(FLu, -35f * s, 0, -20f * s);
        p.Rotate(FRu, -30f * s, 0, 15f * s);
        p.Rotate(BLu, 25f * s, 0, -15f * s);
        p.Rotate(BRu, 30f * s, 0, 15f * s);
        p.Rotate(Head, 20f * s, 0, -15f * s);
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], -18f * s, 0, 0);
        }
    }

    /// <summary>Standing upright on the hind legs, paws tucked, looking about.</summary>
    public void Stand(PoseWriter p, float t, float amount)
    {
        SitUp(p, 68f * amount, 0.11f * amount);
        p.Rotate(FLu, -30f * amount, 0, 0);
        p.Rotate(FRu, -30f * amount, 0, 0);
        p.Rotate(FLl, -70f * amount, 0, 0);
        p.Rotate(FRl, -70f * amount, 0, 0);
        p.Rotate(Head, 58f * amount, 30f * MathF.Sin(t * 0.8f) * amount, 0);
        CurlTail(p, t, 3f, 1.1f, 18f * amount);
    }

    /// <summary>Crouched low, sniffing the ground.</summary>
    public void Crouch(PoseWriter p, float t)
    {
        p.Move(Body, 0, -0.06f, 0);
        p.Rotate(Body, 6f, 0, 0);
        p.Rotate(FLu, -28f, 0, 0);
        p.Rotate(FRu, -28f, 0, 0);
        p.Rotate(FLl, 40f, 0, 0);
        p.Rotate(FRl, 40f, 0, 0);
        p.Rotate(BLu, -12f, 0, 0);
        p.Rotate(BRu, -12f, 0, 0);
        p.Rotate(Head, 26f + (5f * MathF.Sin(t * 9f)), 10f * MathF.Sin(t * 0.7f), 0);
        CurlTail(p, t, 3f, 1.3f, -10f);
    }

    private void SitUp(PoseWriter p, float pitch, float lift)
    {
        p.Rotate(Body, -pitch, 0, 0);
        p.Move(Body, 0, lift, -0.35f * lift);
        p.Rotate(BLu, pitch, 0, 0);
        p.Rotate(BRu, pitch, 0, 0);
    }

    /// <summary>Swings a leg pair (upper forward and back, lower folding while the foot travels forward).</summary>
    private static void Leg(PoseWriter p, int upper, int lower, float phase, float swing, float lift)
    {
        p.Rotate(upper, -swing * MathF.Sin(phase), 0, 0);
        p.Rotate(lower, lift * PoseMath.Positive(MathF.Cos(phase)), 0, 0);
    }

    private void CurlTail(PoseWriter p, float t, float amplitude, float speed, float bias)
    {
        for (var k = 0; k < Tail.Length; k++)
        {
            p.Rotate(Tail[k], bias + (amplitude * MathF.Sin((t * speed) - (k * 0.7f))), amplitude * 0.6f * MathF.Sin((t * speed * 0.5f) - k), 0);
        }
    }
}
