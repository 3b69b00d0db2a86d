/*
 * Makes the plans of the cat and both tigers from one recipe, run once for each static field.
 * Build writes every measure at cat size and multiplies it by a scale, and the tiger flag then
 * swaps in the heavier limbs, round ears, drooping tail and slower gait. The finished plans are
 * shared: Models builds and animates living cats from them, and Corpses uses the same ones for the
 * dead. The callbacks in a plan keep hold of the scale and the flag, so they still draw at the
 * right size when the mesh is built later.
 */
using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The cats: a ginger tabby, and the white and red tigers (the same big-cat build, striped by
/// their palettes). Long low bodies, pointed (cat) or round (tiger) ears, long curving tails.
/// </summary>
public static class Felines
{
    /// <summary>
    /// The reference size: with a scale of 1 the numbers in Build are the cat's real measures.
    /// </summary>
    public static readonly QuadrupedBlueprint Cat = Build("cat", CreaturePalettes.Cat, 1f, false);

    /// <summary>
    /// Differs from the red tiger only in kind and palette, so a change to the tiger branches of
    /// Build alters both.
    /// </summary>
    public static readonly QuadrupedBlueprint WhiteTiger = Build("tiger-white", CreaturePalettes.WhiteTiger, 2.1f, true);

    public static readonly QuadrupedBlueprint RedTiger = Build("tiger-red", CreaturePalettes.RedTiger, 2.1f, true);

    /// <summary>
    /// Lengths must be scaled exactly once, either through P or by an explicit s, as the single
    /// radii are; one left out would stay cat-sized on a tiger. Directions, angles and times, such
    /// as EyeLook and WalkPeriod, are not scaled. LyingHeight scales with BodyJoint, so a dead
    /// cat's body drops 0.5 - 0.17 = 0.33 and a tiger's 2.1 times that, about 0.69.
    /// </summary>
    private static QuadrupedBlueprint Build(string kind, Func<Texture> palette, float s, bool tiger)
    {
        // Turns a cat-sized point or set of radii into the plan's size: y 0.5 becomes 1.05 for a
        // tiger.
        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) * s;

        // Tigers are heavier in the shoulders and the legs.
        var heavy = tiger ? 1.22f : 1f;
        // The projection's bounds grow with the body, so the coat falls on the same places at both
        // sizes; for a tiger -0.55 to 0.7 becomes -1.155 to 1.47.
        var coat = Paint.Pattern(Geo.SideProjection(-0.55f * s, 0.7f * s, 0.72f * s, 0.3f * s));
        // Only the first two values follow the scale; 0.45 and 0.8 are the same for cat and tiger.
        var legs = Paint.Pattern(Geo.BandProjection(0f, 0.55f * s, 0.45f, 0.8f));
        return new QuadrupedBlueprint
        {
            Kind = kind,
            Palette = palette,
            BodyJoint = P(0, 0.5f, 0),
            TorsoCentre = P(0, 0.5f, 0),
            TorsoRadii = P(0.16f * heavy, 0.165f, 0.42f),
            ChestCentre = P(0, 0.49f, 0.24f),
            ChestRadii = P(0.17f * heavy, 0.2f * heavy, 0.21f),
            HipCentre = P(0, 0.52f, -0.27f),
            HipRadii = P(0.155f * heavy, 0.17f, 0.18f),
            Coat = coat,
            LegCoat = legs,
            Front = new LegBlueprint(P(0.1f, 0.48f, 0.3f), P(0.1f, 0.25f, 0.33f), P(0.1f, 0.03f, 0.31f), 0.062f * s * heavy, 0.043f * s * heavy, FootKind.Paw)
            {
                MuscleCentre = P(0.1f, 0.44f, 0.3f),
                MuscleRadii = P(0.07f * heavy, 0.12f, 0.09f),
            },
            Back = new LegBlueprint(P(0.105f, 0.5f, -0.3f), P(0.11f, 0.29f, -0.2f), P(0.11f, 0.03f, -0.33f), 0.06f * s * heavy, 0.04f * s * heavy, FootKind.Paw)
            {
                MuscleCentre = P(0.105f, 0.43f, -0.27f),
                MuscleRadii = P(0.08f * heavy, 0.16f, 0.13f),
            },
            NeckPoints = [P(0, 0.57f, 0.34f), P(0, 0.64f, 0.44f), P(0, 0.7f, 0.5f)],
            NeckRadii = [0.12f * s * heavy, 0.1f * s * heavy, 0.09f * s * heavy],
            SkullCentre = P(0, 0.76f, 0.58f),
            SkullRadii = tiger ? P(0.16f, 0.14f, 0.15f) : P(0.14f, 0.13f, 0.13f),
            MuzzleCentre = P(0, 0.715f, 0.69f),
            MuzzleRadii = tiger ? P(0.09f, 0.07f, 0.075f) : P(0.072f, 0.058f, 0.06f),
            MuzzleSlot = Slot.Belly,
            NoseCentre = P(0, 0.752f, tiger ? 0.76f : 0.745f),
            NoseRadii = P(0.024f, 0.016f, 0.014f),
            JawJoint = P(0, 0.69f, 0.6f),
            JawCentre = P(0, 0.675f, 0.67f),
            JawRadii = P(0.062f, 0.03f, 0.065f),
            EyeRight = tiger ? P(0.072f, 0.79f, 0.69f) : P(0.064f, 0.792f, 0.68f),
            EyeRadius = (tiger ? 0.026f : 0.033f) * s,
            EyeLook = new(0.35f, 0.1f, 0.93f),
            Ears = tiger ? EarKind.Round : EarKind.Pointed,
            EarBase = tiger ? P(0.1f, 0.86f, 0.54f) : P(0.074f, 0.86f, 0.56f),
            EarTip = tiger ? P(0.115f, 0.92f, 0.54f) : P(0.1f, 0.985f, 0.545f),
            EarRadius = (tiger ? 0.05f : 0.05f) * s,
            HeadExtras = b =>
            {
                // Cheek ruffs; whisker pads.
                b.BlobPair(P(0.11f, 0.72f, 0.6f), P(tiger ? 0.07f : 0.05f, 0.06f, 0.06f), Slot.Belly, 6, 3);
                b.BlobPair(P(0.035f, 0.718f, 0.725f), P(0.032f, 0.028f, 0.026f), Slot.Belly, 5, 3);
                if (tiger)
                {
                    // Forehead stripes: a few dark bars above the eyes.
                    for (var i = -1; i <= 1; i++)
                    {
                        // The three bars sit at x -0.045, 0 and 0.045 before scaling, about 0.09
                        // apart on a tiger, and the outer two are turned 20 degrees opposite ways
                        // about Y.
                        b.Blob(P(i * 0.045f, 0.865f, 0.64f), P(0.012f, 0.03f, 0.02f), Slot.Dark, 4, 2, new(20, i * 20, 0));
                    }
                }
            },
            TailPoints = tiger
                ? [P(0, 0.55f, -0.42f), P(0, 0.5f, -0.6f), P(0, 0.39f, -0.74f), P(0, 0.29f, -0.86f), P(0, 0.27f, -1.0f)]
                : [P(0, 0.55f, -0.42f), P(0, 0.58f, -0.62f), P(0, 0.68f, -0.78f), P(0, 0.82f, -0.86f), P(0, 0.94f, -0.82f)],
            TailRadii = [0.045f * s, 0.042f * s, 0.039f * s, 0.036f * s, 0.034f * s],
            TailExtras = tiger ? (b, from, to) =>
            {
                // Dark rings on the tiger's tail.
                var mid = Vector3.Lerp(from, to, 0.5f);
                // The ring covers 8% of the segment on each side of its middle, so longer segments
                // get longer rings. The ends passed in are used as they come, without P; only the
                // radius needs the scale.
                b.Spindle(mid - ((to - from) * 0.08f), mid + ((to - from) * 0.08f), 0.043f * s, Slot.Dark, 5, 3);
            }
            : null,
            WalkPeriod = tiger ? 1.05f : 0.8f,
            WalkSwing = 24f,
            RunPeriod = tiger ? 0.6f : 0.45f,
            Attack = AttackStyle.Pounce,
            AttackLength = tiger ? 1.1f : 0.9f,
            LyingHeight = 0.17f * s,
        };
    }
}
