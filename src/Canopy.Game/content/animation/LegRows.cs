using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>
/// The sprawled legs of an insect or arachnid, "Leg1R_Upper" … "LegNL_Lower", and their gait:
/// alternate legs step together (a tripod for six legs, a pair of tetrapods for eight).
/// </summary>
internal sealed class LegRows
{
    public LegRows(PoseRig rig, int pairs)
    {
        Upper = new int[pairs * 2];
        Lower = new int[pairs * 2];
        for (var i = 0; i < pairs; i++)
        {
            Upper[i * 2] = rig.Part($"Leg{i + 1}R_Upper");
            Lower[i * 2] = rig.Part($"Leg{i + 1}R_Lower");
            Upper[(i * 2) + 1] = rig.Part($"Leg{i + 1}L_Upper");
            Lower[(i * 2) + 1] = rig.Part($"Leg{i + 1}L_Lower");
        }
    }

    /// <summary>Right legs at even indices, left legs at odd ones.</summary>
    public int[] Upper { get; }

    public int[] Lower { get; }

    public static float Side(int leg) => leg % 2 == 0 ? 1f : -1f;

    /// <summary>
    /// One moment of the gait at <paramref name="phase"/> radians: each leg swings forward and
    /// back by <paramref name="swing"/> degrees and lifts while it travels forward. A non-zero
    /// <paramref name="turn"/> (+1 or −1) swings every leg the same way, turning on the spot.
    /// </summary>
    public void Scuttle(PoseWriter p, float phase, float swing, float lift, float kneeLift, float turn = 0f)
    {
        for (var i = 0; i < Upper.Length; i++)
        {
            var side = Side(i);
            var group = ((i / 2) + (i % 2)) % 2;
            var ph = phase + (group * MathF.PI);
            var up = PoseMath.Positive(MathF.Cos(ph));
            var dir = turn == 0f ? -side : turn;
            p.Rotate(Upper[i], 0, dir * swing * MathF.Sin(ph), side * lift * up);
            p.Rotate(Lower[i], 0, 0, -side * kneeLift * up);
        }
    }
}
