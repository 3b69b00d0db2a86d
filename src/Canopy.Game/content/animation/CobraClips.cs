/*
 * Builds the cobra's three looping clips and shares them through the CreatureClips cache, which
 * calls Build only when the kind has no set yet. Each pose sends a sine wave down the neck and
 * tail by delaying every further part a little more. The wave speeds are whole multiples of one
 * turn per clip length, so a clip ends in the pose it starts with.
 */
using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>The cobra's clips: "idle" (hood up, swaying, tongue flicks), "move" (weaving forward) and "attack" (the strike).</summary>
public static class CobraClips
{
    public static ClipSet Set => CreatureClips.Get(CobraModel.Kind, Build);

    private static ClipSet Build()
    {
        var set = new ClipSet(CobraModel.Kind);
        var body = set.Part("Body");
        int[] neck = [set.Part("Neck1"), set.Part("Neck2"), set.Part("Neck3"), set.Part("Neck4")];
        var head = set.Part("Head");
        var jaw = set.Part("Jaw");
        int[] tail = [set.Part("Tail1"), set.Part("Tail2")];

        set.Add("idle", 4f, WrapMode.Loop, (p, t) =>
        {
            var w = PoseMath.Tau / 4f;
            for (var k = 0; k < neck.Length; k++)
            {
                p.Rotate(neck[k], 3f * MathF.Sin((t * w) - k), 0, 7f * MathF.Sin((t * w) - (k * 0.6f)));
            }

            // The head rolls against the neck; its lag of 2.4 radians is 4 × 0.6, as if it were
            // the fifth neck part.
            p.Rotate(head, 0, 0, -12f * MathF.Sin((t * w) - 2.4f));
            // The jaw opens twice per clip, from 1.2 to 1.5 s and again two seconds later.
            p.Rotate(jaw, 8f * PoseMath.Pulse(PoseMath.Cycle(t, 2f), 0.6f, 0.75f), 0, 0);
            Tail(p, tail, t, w * 2f, 12f);
        });

        set.Add("move", 1.2f, WrapMode.Loop, (p, t) =>
        {
            var w = PoseMath.Tau / 1.2f;
            p.Rotate(body, 0, 6f * MathF.Sin(t * w), 0);
            p.Move(body, 0.03f * MathF.Sin(t * w), 0, 0);
            for (var k = 0; k < neck.Length; k++)
            {
                p.Rotate(neck[k], 6f + (4f * MathF.Sin((t * w * 2f) - k)), 14f * MathF.Sin((t * w) - (k * 0.8f)), 0);
            }

            p.Rotate(head, -8f, -20f * MathF.Sin((t * w) - 3f), 0);
            Tail(p, tail, t, w, 25f);
        });

        set.Add("attack", 0.9f, WrapMode.Loop, (p, t) =>
        {
            var c = PoseMath.Cycle(t, 0.9f);
            var back = PoseMath.Pulse(c, 0f, 0.35f);
            // The strike begins at 0.28, while the pull back is still fading out until 0.35. After
            // 0.62 only the tail moves, which leaves a pause before the next strike.
            var strike = PoseMath.Pulse(c, 0.28f, 0.62f);
            p.Move(body, 0, 0, 0.16f * strike);
            p.Rotate(neck[0], (-10f * back) + (18f * strike), 0, 0);
            p.Rotate(neck[1], (-14f * back) + (30f * strike), 0, 0);
            p.Rotate(neck[2], (-10f * back) + (28f * strike), 0, 0);
            p.Rotate(neck[3], (-6f * back) + (12f * strike), 0, 0);
            // At the height of the strike the neck parts add up to 88 degrees of pitch (18 + 30 +
            // 28 + 12), and the head tilts back 20 against them.
            p.Rotate(head, (-12f * back) - (20f * strike), 0, 0);
            p.Rotate(jaw, 45f * PoseMath.Pulse(c, 0.2f, 0.6f), 0, 0);
            Tail(p, tail, t, PoseMath.Tau * 2f / 0.9f, 20f);
        });

        set.DefaultClip = "idle";
        return set;
    }

    /// <summary>
    /// Pass a w that makes whole turns in the clip's length, or the tail jumps when the clip loops.
    /// </summary>
    private static void Tail(PoseWriter p, int[] tail, float t, float w, float amplitude)
    {
        for (var k = 0; k < tail.Length; k++)
        {
            p.Rotate(tail[k], 0, amplitude * MathF.Sin((t * w) - k), 0);
        }
    }
}
