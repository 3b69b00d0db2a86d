/*
 * Looks up, once at construction, the part ids that the poses of a derived rig pass to the
 * PoseWriter, so no pose has to search by name.
 */
using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>Part ids every four-legged rig shares: body, head, the four legs in two parts each, and the tail chain.</summary>
internal abstract class LeggedRig
{
    /// <summary>
    /// With tailParts at zero the tail is empty and loops over it do nothing; a negative count
    /// throws.
    /// </summary>
    protected LeggedRig(PoseRig rig, int tailParts)
    {
        Body = rig.Part("Body");
        Head = rig.Part("Head");
        FLu = rig.Part("LegFL_Upper");
        FLl = rig.Part("LegFL_Lower");
        FRu = rig.Part("LegFR_Upper");
        FRl = rig.Part("LegFR_Lower");
        BLu = rig.Part("LegBL_Upper");
        BLl = rig.Part("LegBL_Lower");
        BRu = rig.Part("LegBR_Upper");
        BRl = rig.Part("LegBR_Lower");
        Tail = new int[tailParts];
        for (var k = 0; k < Tail.Length; k++)
        {
            // Names count from 1 but indices from 0, so Tail[0] is "Tail1".
            Tail[k] = rig.Part($"Tail{k + 1}");
        }
    }

    public int Body { get; }

    public int Head { get; }

    public int FLu { get; }

    public int FLl { get; }

    public int FRu { get; }

    public int FRl { get; }

    public int BLu { get; }

    public int BLl { get; }

    public int BRu { get; }

    public int BRl { get; }

    public int[] Tail { get; }
}
