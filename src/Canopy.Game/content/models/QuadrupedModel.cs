/*
 * Turns one blueprint's points, radii and paints into a tree of named parts, each with a pivot and
 * a callback that fills its mesh. Build works from the body outwards and adds a parent before its
 * children, because a part refers to its parent by name. NeckPiece, Ears and AddLeg supply the
 * shapes that need more than a few calls. Coordinates are in model space throughout, including
 * those inside a child part, so a pivot and the mesh around it are written with the same points.
 * Optional shapes are left out when their radii are zero.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Builds a four-legged creature from its <see cref="QuadrupedBlueprint"/>. Parts: Body → Neck
/// (→ Neck2) → Head → Jaw; Body → LegFL/FR/BL/BR_Upper → _Lower; Body → Tail1 → … → TailN.
/// </summary>
public static class QuadrupedModel
{
    public static ModelAssembly Build(Scene scene, QuadrupedBlueprint plan, string rootName, SceneObject? parent)
    {
        // The key holds only the kind, so blueprints that need different palettes must also have
        // different Kind values.
        var material = MeshCache.Material($"material/{plan.Kind}", () => new Material(plan.Kind) { MainTexture = plan.Palette() });
        var kit = new ModelAssembly(scene, plan.Kind, rootName, parent, material, Models.FarDistance);
        var coat = plan.Coat;
        var legCoat = plan.LegCoat ?? coat;

        kit.Part("Body", null, plan.BodyJoint, b =>
        {
            b.Blob(plan.TorsoCentre, plan.TorsoRadii, coat, 9, 6);
            if (plan.ChestRadii != Vector3.Zero)
            {
                b.Blob(plan.ChestCentre, plan.ChestRadii, coat, 8, 5);
            }

            if (plan.HipRadii != Vector3.Zero)
            {
                b.Blob(plan.HipCentre, plan.HipRadii, coat, 8, 5);
            }

            plan.BodyExtras?.Invoke(b);
        });

        // Neck (one or two parts), then the head on its end.
        var neck = plan.NeckPoints;
        // Two parts need at least three points, so that each half has a segment of its own; with
        // fewer, the neck stays in one part even if NeckParts is 2.
        if (plan.NeckParts >= 2 && neck.Length >= 3)
        {
            // Both halves use the middle point, which is also the pivot of Neck2. With five points
            // mid is 2: Neck covers points 0 to 2 and Neck2 covers 2 to 4.
            var mid = neck.Length / 2;
            kit.Part("Neck", "Body", neck[0], b => NeckPiece(b, plan, 0, mid, coat, true));
            kit.Part("Neck2", "Neck", neck[mid], b => NeckPiece(b, plan, mid, neck.Length - 1, coat, false));
        }
        else
        {
            kit.Part("Neck", "Body", neck[0], b => NeckPiece(b, plan, 0, neck.Length - 1, coat, true));
        }

        // This repeats the test that split the neck, and the two must stay the same, or the head
        // would name a parent that was not added.
        kit.Part("Head", plan.NeckParts >= 2 && neck.Length >= 3 ? "Neck2" : "Neck", neck[^1], b =>
        {
            b.Blob(plan.SkullCentre, plan.SkullRadii, coat, 9, 6);
            if (plan.MuzzleRadii != Vector3.Zero)
            {
                b.Blob(plan.MuzzleCentre, plan.MuzzleRadii, plan.MuzzleSlot, 7, 4);
            }

            if (plan.NoseRadii != Vector3.Zero)
            {
                b.Blob(plan.NoseCentre, plan.NoseRadii, Slot.Nose, 5, 3);
            }

            b.EyePair(plan.EyeRight, plan.EyeRadius, plan.EyeLook);
            Ears(b, plan);
            plan.HeadExtras?.Invoke(b);
        });

        if (plan.JawRadii != Vector3.Zero)
        {
            kit.Part("Jaw", "Head", plan.JawJoint, b =>
            {
                b.Blob(plan.JawCentre, plan.JawRadii, Slot.Belly, 6, 4);
                plan.JawExtras?.Invoke(b);
            });
        }

        // Blueprints describe the right side at their own X, so R keeps the sign and L negates it.
        foreach (var (side, sx) in (ReadOnlySpan<(string, float)>)[("R", 1f), ("L", -1f)])
        {
            AddLeg(kit, $"LegF{side}", plan.Front, sx, legCoat);
            AddLeg(kit, $"LegB{side}", plan.Back, sx, legCoat);
        }

        var tail = plan.TailPoints;
        // N points give N - 1 parts, and TailRadii needs an entry for every point. Each part turns
        // about its front point and hangs from the part before it.
        for (var k = 1; k < tail.Length; k++)
        {
            var from = tail[k - 1];
            var to = tail[k];
            var r0 = plan.TailRadii[k - 1];
            var r1 = plan.TailRadii[k];
            var last = k == tail.Length - 1;
            kit.Part($"Tail{k}", k == 1 ? "Body" : $"Tail{k - 1}", from, b =>
            {
                var dir = to - from;
                // An explicit TailCoat wins for all segments. Otherwise the last segment takes the
                // tip colour, unless a tassel is there to carry it.
                var paint = plan.TailCoat ?? (last && !plan.TailTuft ? Slot.TailTip : Slot.Tail);
                // Each tube reaches 12% of its length into its neighbours, which keeps the joints
                // covered when the tail bends: a segment 0.5 long extends 0.06 past each end. The
                // last one runs only 2% over and narrows to 30% of its radius to close the tip.
                b.Tube([from - (dir * 0.12f), from, to, to + (dir * (last ? 0.02f : 0.12f))], [r0 * 0.9f, r0, r1, last ? r1 * 0.3f : r1 * 0.95f], paint, 5);
                if (last && plan.TailTuft)
                {
                    // The tassel starts 15% before the tail's end and runs 45% beyond it, drooping
                    // by 5% of the segment's length. The 0.04 minimum keeps it visible on a very
                    // thin tail.
                    b.Spindle(to - (dir * 0.15f), to + (dir * 0.45f) + new Vector3(0, -0.05f * dir.Length(), 0), MathF.Max(r1 * 2.4f, 0.04f), Slot.TailTip, 5, 4);
                }

                plan.TailExtras?.Invoke(b, from, to);
            });
        }

        return kit;
    }

    /// <summary>
    /// Builds the tube for neck points from to to, both included, with one extra point at each end.
    /// It needs from &lt; to and neighbouring points that differ, since a zero-length direction
    /// cannot be normalised.
    /// </summary>
    private static void NeckPiece(MeshBuilder b, QuadrupedBlueprint plan, int from, int to, Paint coat, bool first)
    {
        var points = new List<Vector3>();
        var radii = new List<float>();
        var p = plan.NeckPoints;
        var r = plan.NeckRadii;

        // Start a little inside the body and end a little inside the head so no gaps open when posed.
        var startDir = Vector3.Normalize(p[from + 1] - p[from]);
        // The first piece sinks 0.9 of its radius into the torso; a second piece needs only 0.3 to
        // overlap the neck below it.
        points.Add(p[from] - (startDir * r[from] * (first ? 0.9f : 0.3f)));
        radii.Add(r[from] * 0.95f);
        for (var i = from; i <= to; i++)
        {
            points.Add(p[i]);
            radii.Add(r[i]);
        }

        var endDir = Vector3.Normalize(p[to] - p[to - 1]);
        points.Add(p[to] + (endDir * r[to] * 0.4f));
        radii.Add(r[to] * 0.85f);
        b.Tube(points, radii, coat, 7);
        // Extras go on the lower piece alone, so a neck in two parts does not get them twice.
        if (first)
        {
            plan.NeckExtras?.Invoke(b);
        }
    }

    /// <summary>
    /// Adds both ears to the head mesh. EarKind.None matches no case and adds nothing.
    /// </summary>
    private static void Ears(MeshBuilder b, QuadrupedBlueprint plan)
    {
        var baseR = plan.EarBase;
        var tipR = plan.EarTip;
        var r = plan.EarRadius;
        switch (plan.Ears)
        {
            case EarKind.Pointed:
                foreach (var sx in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var bs = baseR with { X = baseR.X * sx };
                    var tp = tipR with { X = tipR.X * sx };
                    b.Spike(bs, tp, r, Slot.Main, 6, Shading.Smooth);
                    // The inner cone starts 10% up the ear and stops 20% short of its tip, pushed
                    // forward in Z so that it shows in front of the outer cone.
                    var inward = (tp - bs) * 0.1f;
                    b.Spike(bs + inward + new Vector3(0, 0, r * 0.35f), tp - (inward * 2f) + new Vector3(0, 0, r * 0.2f), r * 0.6f, Slot.Inner, 5);
                }

                break;
            case EarKind.Round:
                b.BlobPair((baseR + tipR) * 0.5f, new Vector3(r, r, r * 0.45f), Slot.Main, 6, 3);
                b.BlobPair(((baseR + tipR) * 0.5f) + new Vector3(0, 0, r * 0.2f), new Vector3(r * 0.65f, r * 0.65f, r * 0.3f), Slot.Inner, 5, 3);
                break;
            case EarKind.Floppy:
                // The larger of the ear's length and its width gives the ball's size: a length of
                // 0.1 with radius 0.03 gives 0.1, while a length of 0.04 gives 0.06.
                var across = MathF.Max(Vector3.Distance(baseR, tipR), 2f * r);
                b.AddPair(b.Ball(across, 6, 4), Geo.Along(baseR, tipR, r, 0.45f), Slot.Main);
                b.AddPair(b.Ball(across * 0.6f, 5, 3), Geo.Along(baseR + new Vector3(0, -0.1f * r, 0.25f * r), tipR + new Vector3(0, -0.1f * r, 0.25f * r), r * 0.6f, 0.35f), Slot.Inner);
                break;
        }
    }

    /// <summary>
    /// Adds the upper and lower part of one leg. Multiplying by m mirrors positions across X = 0;
    /// radii are sizes and keep their sign.
    /// </summary>
    private static void AddLeg(ModelAssembly kit, string name, LegBlueprint leg, float sx, Paint coat)
    {
        var m = new Vector3(sx, 1, 1);
        var hip = leg.Hip * m;
        var knee = leg.Knee * m;
        var foot = leg.Foot * m;
        kit.Part($"{name}_Upper", "Body", hip, b =>
        {
            // The thigh ends at the mean of the two radii, and every lower leg starts at that same
            // value, so the knee has no step: 0.1 and 0.06 meet at 0.08.
            b.Limb(hip, knee, leg.UpperRadius, (leg.UpperRadius + leg.LowerRadius) * 0.5f, coat, 5);
            if (leg.MuscleRadii != Vector3.Zero)
            {
                b.Blob(leg.MuscleCentre * m, leg.MuscleRadii, coat, 5, 3);
            }
        });
        kit.Part($"{name}_Lower", $"{name}_Upper", knee, b =>
        {
            var r = leg.LowerRadius;
            switch (leg.FootType)
            {
                case FootKind.Hoof:
                    b.Limb(knee, foot + new Vector3(0, r * 1.3f, 0), (leg.UpperRadius + r) * 0.5f, r * 0.85f, coat, 5);
                    // The hoof stands at Y = 0 whatever the foot point's height, while the shin
                    // ends relative to that point, so a hoofed foot belongs close to the ground.
                    b.Add(Shapes.Frustum(r * 1.05f, r * 0.9f, r * 1.4f, b.IsPlain(r * 2.1f) ? 3 : b.Round(6)), Place.At(foot with { Y = 0 }), Slot.Dark, Shading.Flat);
                    break;
                case FootKind.Claw:
                    b.Limb(knee, foot + new Vector3(0, r * 0.6f, 0), (leg.UpperRadius + r) * 0.5f, r, coat, 5);
                    b.Blob(foot + new Vector3(0.25f * r * sx, 0, r * 0.6f), new Vector3(r * 1.5f, r * 0.55f, r * 1.7f), coat, 6, 3);
                    for (var i = -1; i <= 1; i++)
                    {
                        // The three toes sit at -0.65, 0.25 and 1.15 lower radii across the foot,
                        // mirrored by sx. The spread is therefore shifted outwards on both sides.
                        var toe = foot + new Vector3((0.25f + (i * 0.9f)) * r * sx, -r * 0.2f, r * 2f);
                        b.Spike(toe - new Vector3(0, 0, r * 0.5f), toe + new Vector3(i * 0.3f * r * sx, -r * 0.1f, r * 0.9f), r * 0.28f, Slot.Claw, 3);
                    }

                    break;
                // Paw lands here, as does any value without a case of its own.
                default:
                    b.Limb(knee, foot + new Vector3(0, r * 0.9f, 0), (leg.UpperRadius + r) * 0.5f, r * 0.9f, coat, 5);
                    b.Blob(foot + new Vector3(0, r * 0.35f, r * 0.45f), new Vector3(r * 1.2f, r * 0.75f, r * 1.5f), coat, 5, 3);
                    break;
            }
        });
    }
}
