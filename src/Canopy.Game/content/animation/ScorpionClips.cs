/*
 * Poses the scorpion as functions of time, one per looping clip. `Set` passes `Build` to
 * `CreatureClips.Get` under the scorpion's kind, and `Build` first looks up the part ids. The
 * three pose functions capture those ids and write moves and turns through `p`, so the lookups
 * must come before the clips are added.
 */
using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>The scorpion's clips: "idle" (tail poised, claws working), "move" (eight-legged scuttle) and "attack" (claws and sting).</summary>
public static class ScorpionClips
{
    public static ClipSet Set => CreatureClips.Get(ScorpionModel.Kind, Build);

    private static ClipSet Build()
    {
        var set = new ClipSet(ScorpionModel.Kind);
        var body = set.Part("Body");
        var tail = new int[5];
        for (var k = 0; k < 5; k++)
        {
            tail[k] = set.Part($"Tail{k + 1}");
        }

        var sting = set.Part("Sting");
        // Right comes before left in all three arrays; the loops rely on it, taking index 0 as
        // side +1 and index 1 as −1 to mirror the yaw.
        int[] clawUpper = [set.Part("ClawR_Upper"), set.Part("ClawL_Upper")];
        int[] clawLower = [set.Part("ClawR_Lower"), set.Part("ClawL_Lower")];
        int[] pincer = [set.Part("PincerR"), set.Part("PincerL")];
        var legs = new LegRows(set.Rig, 4);

        set.Add("idle", 3f, WrapMode.Loop, (p, t) =>
        {
            var w = PoseMath.Tau / 3f;
            for (var k = 0; k < tail.Length; k++)
            {
                // Each segment trails the one before, so a wave runs along the tail: at k = 4 the
                // pitch lags 2 radians, about 0.95 s of the 3 s cycle.
                p.Rotate(tail[k], 3f * MathF.Sin((t * w) - (k * 0.5f)), 4f * MathF.Sin((t * w) - k), 0);
            }

            for (var s = 0; s < 2; s++)
            {
                var side = s == 0 ? 1f : -1f;
                p.Rotate(clawUpper[s], 0, side * 6f * MathF.Sin((t * w) + s), 0);
                p.Rotate(pincer[s], 0, side * 10f * PoseMath.Positive(MathF.Sin((t * w * 2f) + (s * 2f))), 0);
            }

            p.Move(body, 0, 0.004f * MathF.Sin(t * w * 2f), 0);
        });

        set.Add("move", 0.8f, WrapMode.Loop, (p, t) =>
        {
            // A stride lasts 0.4 s, so the 0.8 s clip holds two. The tail's yaw below runs at half
            // rate and needs both to end where it began; a 0.4 s clip would jump at the loop.
            var ph = t * PoseMath.Tau / 0.4f;
            legs.Scuttle(p, ph, 18f, 20f, 10f);

            p.Move(body, 0, 0.006f * MathF.Abs(MathF.Sin(ph)), 0);
            p.Rotate(body, 0, 2f * MathF.Sin(ph), 0);
            for (var k = 0; k < tail.Length; k++)
            {
                p.Rotate(tail[k], 2f * MathF.Sin(ph - k), 3f * MathF.Sin((ph * 0.5f) - k), 0);
            }
        });

        set.Add("attack", 1f, WrapMode.Loop, (p, t) =>
        {
            var c = PoseMath.Cycle(t, 1f);
            var pinch = PoseMath.Pulse(c, 0f, 0.45f);
            var cock = PoseMath.Pulse(c, 0.25f, 0.5f);
            // Starts at 0.45, before `cock` ends at 0.5, so the tail's backward and forward turns
            // overlap briefly.
            var sting_ = PoseMath.Pulse(c, 0.45f, 0.75f);
            for (var s = 0; s < 2; s++)
            {
                var side = s == 0 ? 1f : -1f;
                p.Rotate(clawUpper[s], -10f * pinch, side * -18f * pinch, 0);
                p.Rotate(clawLower[s], 0, side * 20f * pinch, 0);
                p.Rotate(pincer[s], 0, side * 18f * PoseMath.Pulse(c, 0.2f, 0.4f), 0);
            }

            for (var k = 0; k < tail.Length; k++)
            {
                p.Rotate(tail[k], (-6f * cock) + (14f * sting_), 0, 0);
            }

            p.Rotate(sting, 25f * sting_, 0, 0);
            p.Move(body, 0, 0, 0.05f * pinch);
            p.Rotate(body, -4f * sting_, 0, 0);
        });

        set.DefaultClip = "idle";
        return set;
    }
}
