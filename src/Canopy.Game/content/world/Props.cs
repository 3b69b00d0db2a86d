/*
 * Builds small scenery procedurally and hands it out as scene objects. A public method wraps its
 * variant number into range, asks MeshCache for the mesh under a key naming the prop and variant,
 * and passes it to Static, which creates the object and its renderer. The private mesh methods are
 * the factories given to the cache. They seed their randomness and noise from the variant alone,
 * so a variant has the same shape however often it is asked for. The props share cached meshes and
 * palette materials, so a change to either shows on every object using it, whereas distances and
 * shadow modes are set on the object's own renderer.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>Small scenery: bushes, grass tufts, rocks and boulders, fallen logs. A few variants each, meshes shared.</summary>
public static class Props
{
    /// <summary>
    /// Clamp wraps by this number and Scatter draws variants below it. Odd and even variants differ
    /// by rule: odd bushes flower, even rocks and logs carry moss.
    /// </summary>
    public const int Variants = 4;

    /// <summary>How far away small props are drawn (at the normal view distance): they shrink away before it.</summary>
    public const float GrassReach = 26f;
    public const float FlowerReach = 28f;
    public const float RockReach = 44f;

    /// <summary>Beyond this a bush is drawn with its coarse clumps.</summary>
    public const float BushDetail = 22f;

    /// <summary>Beyond this, deep in the haze, a bush is one clump as wide as its two.</summary>
    public const float BushDistant = 52f;

    /// <summary>
    /// One bush has three meshes: detail 1 up close, 0 from BushDetail and -1 from BushDistant.
    /// Each needs its own key, because a shared key would hand back the wrong level.
    /// </summary>
    public static SceneObject Bush(Scene scene, int variant, SceneObject? parent = null)
    {
        var o = Static(scene, "Bush", parent, MeshCache.Mesh($"prop/bush/{Clamp(variant)}", () => BushMesh(Clamp(variant), 1)), WorldPalette.Material());
        var r = o.GetComponent<MeshRenderer>()!;
        r.FarMesh = MeshCache.Mesh($"prop/bush/{Clamp(variant)}/far", () => BushMesh(Clamp(variant), 0));
        r.FarDistance = BushDetail;
        r.DistantMesh = MeshCache.Mesh($"prop/bush/{Clamp(variant)}/distant", () => BushMesh(Clamp(variant), -1));
        r.DistantDistance = BushDistant;
        return o;
    }

    /// <summary>
    /// Blades are single triangles with no back face, hence the double-sided material. The tuft
    /// fades out by GrassReach instead of switching to a coarser mesh.
    /// </summary>
    public static SceneObject GrassTuft(Scene scene, int variant, SceneObject? parent = null)
    {
        var o = Static(scene, "Grass", parent, MeshCache.Mesh($"prop/grass/{Clamp(variant)}", () => GrassMesh(Clamp(variant))), WorldPalette.DoubleSided());
        var r = o.GetComponent<MeshRenderer>()!;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.FadeDistance = GrassReach;
        return o;
    }

    /// <summary>A little patch of wild flowers on thin stems.</summary>
    public static SceneObject Flowers(Scene scene, int variant, SceneObject? parent = null)
    {
        var o = Static(scene, "Flowers", parent, MeshCache.Mesh($"prop/flowers/{Clamp(variant)}", () => FlowerMesh(Clamp(variant))), WorldPalette.Material());
        var r = o.GetComponent<MeshRenderer>()!;
        r.ShadowCastingMode = ShadowCastingMode.Off;
        r.FadeDistance = FlowerReach;
        return o;
    }

    /// <summary>A rock about half a metre across (climbable, collide with its bounds).</summary>
    public static SceneObject Rock(Scene scene, int variant, SceneObject? parent = null)
    {
        // The vector holds scale factors along the axes, applied to the deformed sphere, so the
        // rock is widest along X and lowest in Y.
        var o = Static(scene, "Rock", parent, MeshCache.Mesh($"prop/rock/{Clamp(variant)}", () => RockMesh(Clamp(variant), 1, new Vector3(0.55f, 0.35f, 0.45f))), WorldPalette.Material());
        o.GetComponent<MeshRenderer>()!.FadeDistance = RockReach;
        return o;
    }

    /// <summary>A boulder about two metres across.</summary>
    public static SceneObject Boulder(Scene scene, int variant, SceneObject? parent = null)
    {
        // Adding 10 moves the boulder to another part of the noise, so boulder 2 is not a
        // scaled-up rock 2. The offset is even, so the odd or even test for moss still follows the
        // variant.
        var o = Static(scene, "Boulder", parent, MeshCache.Mesh($"prop/boulder/{Clamp(variant)}", () => RockMesh(Clamp(variant) + 10, 2, new Vector3(1.2f, 0.9f, 1.05f))), WorldPalette.Material());

        // The same boulder with fewer facets, for where its outline is all that shows.
        o.GetComponent<MeshRenderer>()!.FarMesh = MeshCache.Mesh($"prop/boulder/{Clamp(variant)}/far", () => RockMesh(Clamp(variant) + 10, 1, new Vector3(1.2f, 0.9f, 1.05f)));
        return o;
    }

    /// <summary>A fallen log lying along X, about three metres long, with its collision box.</summary>
    public static SceneObject Log(Scene scene, int variant, SceneObject? parent = null)
    {
        var o = Static(scene, "Log", parent, MeshCache.Mesh($"prop/log/{Clamp(variant)}", () => LogMesh(Clamp(variant))), WorldPalette.Material());
        // The box repeats LogMesh's numbers: length 3 along X, and 0.6 for twice the radius of
        // 0.3, centred 0.3 up so that it rests on the ground. Change both together.
        o.AddComponent<ColliderData>().Boxes.Add(new BoxShape(new Vector3(0, 0.3f, 0), new Vector3(3.0f, 0.6f, 0.6f), Quaternion.Identity));
        return o;
    }

    /// <summary>
    /// Shared by the props here and by Structures. It adds no collider, so callers that need one
    /// add it to the returned object.
    /// </summary>
    internal static SceneObject Static(Scene scene, string name, SceneObject? parent, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        ModelAssembly.Render(o, mesh, material).IsStatic = true;
        return o;
    }

    /// <summary>
    /// Wraps instead of limiting, so any integer is a valid variant: 5 gives 1 and -1 gives 3. The
    /// second remainder is needed because C# keeps the sign of a negative left operand.
    /// </summary>
    private static int Clamp(int v) => ((v % Variants) + Variants) % Variants;

    /// <summary>A bush of two leafy clumps; <paramref name="detail"/> 0 is the coarse far model of the same bush, −1 one clump over both.</summary>
    private static Mesh BushMesh(int v, int detail)
    {
        // Its clumps overlap: what one holds inside another is never seen.
        var b = new MeshBuilder { DropsEnclosed = true };
        if (detail < 0)
        {
            // Noise from 0 to 1 scales each point by 0.825 to 1.175, which roughens the sphere.
            // The variant shifts the noise and also turns the clump, so distant bushes do not all
            // look alike.
            var one = Shapes.Icosphere(0).Deform(p => p * (1f + (0.35f * (Perlin.Noise((p.X * 2f) + v, (p.Z * 2f) + (p.Y * 2f)) - 0.5f))));
            b.Add(one, Place.At(new Vector3(0, 0.42f, 0), new Vector3(0.85f, 0.5f, 0.85f), new(0, v * 50f, 0)), Slot.LeafDark, Shading.Flat);
            return b.Build($"prop/bush/{v}/distant");
        }

        // The seed leaves out the detail level, and the loop draws the same numbers at levels 0
        // and 1, so near and far clumps keep the same places and sizes. A draw made at only one
        // level would break that match.
        var rng = new Random(100 + v);
        const int count = 2;
        for (var i = 0; i < count; i++)
        {
            // The clumps start half a turn apart and each is nudged by up to one radian, so they
            // never land on the same side.
            var a = (MathF.Tau * i / count) + (float)rng.NextDouble();
            var r = 0.45f + (0.2f * (float)rng.NextDouble());
            // The centre is 0.75 r up while the vertical scale is 0.8 r, so a unit sphere dips
            // slightly into the ground: for r = 0.5 it reaches about 0.025 below.
            var c = new Vector3(MathF.Cos(a) * 0.35f, r * 0.75f, MathF.Sin(a) * 0.35f);
            var clump = Shapes.Icosphere(detail).Deform(p => p * (1f + (0.35f * (Perlin.Noise((p.X * 2f) + i, (p.Z * 2f) + (p.Y * 2f)) - 0.5f))));
            b.Add(clump, Place.At(c, new Vector3(r, r * 0.8f, r)), i % 2 == 0 ? Slot.LeafDark : Slot.Leaf, Shading.Flat);
        }

        if (v % 2 == 1 && detail > 0)
        {
            // Some bushes bear little flowers (too small to see from afar).
            for (var i = 0; i < 5; i++)
            {
                // Steps of 1.9 radians spread the five flowers round the bush without a regular
                // pattern, at heights cycling through 0.55, 0.67 and 0.79.
                var a = i * 1.9f;
                b.Blob(new Vector3(MathF.Cos(a) * 0.5f, 0.55f + (0.12f * (i % 3)), MathF.Sin(a) * 0.5f), new(0.05f), i % 2 == 0 ? Slot.Accent : Slot.AccentCentre, 4, 3, shading: Shading.Flat);
            }
        }

        // Detail -1 has already returned, so only the near and far names are left to choose
        // between.
        return b.Build(detail > 0 ? $"prop/bush/{v}" : $"prop/bush/{v}/far");
    }

    /// <summary>
    /// Four stems at random angles and distances, each carrying a flat head and a small centre. All
    /// sizes come from the seeded generator, so the order of draws is part of the shape.
    /// </summary>
    private static Mesh FlowerMesh(int v)
    {
        var b = new MeshBuilder();
        var rng = new Random(300 + v);
        int[] petals = [Slot.Main, Slot.Accent, Slot.AccentCentre, Slot.Horn];
        for (var i = 0; i < 4; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var r = 0.05f + (0.15f * (float)rng.NextDouble());
            var foot = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var h = 0.14f + (0.12f * (float)rng.NextDouble());
            var head = foot + new Vector3(0.02f, h, 0);
            b.Add(Shapes.Frustum(0.008f, 0.006f, h, 3, false), Place.At(foot), Slot.LeafDark, Shading.Flat);
            // The four stems take four different petal slots, and the variant rotates which stem
            // gets which: for v = 1 the first stem starts at Slot.Accent.
            b.Blob(head, new Vector3(0.045f, 0.018f, 0.045f), petals[(i + v) % petals.Length], 5, 2, shading: Shading.Flat);
            b.Blob(head + new Vector3(0, 0.012f, 0), new(0.016f), Slot.Accent, 3, 2, shading: Shading.Flat);
        }

        return b.Build($"prop/flowers/{v}");
    }

    /// <summary>
    /// Seven blades, each one triangle with a base 0.05 wide and a tip pushed outwards, gathered
    /// into one shape and added once.
    /// </summary>
    private static Mesh GrassMesh(int v)
    {
        var b = new MeshBuilder();
        var rng = new Random(200 + v);
        var blades = new Shape();
        for (var i = 0; i < 7; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var r = 0.05f + (0.08f * (float)rng.NextDouble());
            var basePoint = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // The lean points the same way as the blade's offset from the middle, so the tuft
            // splays open. It is at least 0.08 long, which keeps the Normalize below from dividing
            // by zero.
            var lean = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (0.08f + (0.1f * (float)rng.NextDouble()));
            var h = 0.25f + (0.2f * (float)rng.NextDouble());
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, lean)) * 0.025f;
            var p0 = blades.Add(basePoint - side);
            var p1 = blades.Add(basePoint + side);
            var p2 = blades.Add(basePoint + lean + new Vector3(0, h, 0));
            blades.Triangle(p0, p2, p1);
        }

        // Colour follows height, dark at the root and lighter upwards: a tip at 0.3 is three
        // quarters of the way to the light green.
        b.Add(blades, Matrix4x4.Identity, Paint.Vertex((p, _) => Patterns.Mix(new Color32(60, 110, 40), new Color32(150, 196, 80), p.Y / 0.4f)), Shading.Flat);
        return b.Build($"prop/grass/{v}");
    }

    /// <summary>
    /// Serves both rocks and boulders, which differ by seed, subdivisions and size.
    /// </summary>
    private static Mesh RockMesh(int v, int subdivisions, Vector3 size)
    {
        var b = new MeshBuilder();
        var shape = Shapes.Icosphere(subdivisions).Deform(p =>
        {
            var n = Perlin.Noise((p.X * 1.8f) + v, (p.Z * 1.8f) + (p.Y * 1.6f)) - 0.5f;
            var q = p * (1f + (0.5f * n));
            // Cuts the underside flat at -0.35 before scaling. With the centre raised by 0.3 of
            // the height scale, that base ends 0.05 of it below ground, about 0.045 for a boulder.
            return q with { Y = MathF.Max(q.Y, -0.35f) };
        });
        b.Add(shape, Place.At(new Vector3(0, size.Y * 0.3f, 0), size, new(0, v * 40f, 0)), Paint.Vertex((p, n) =>
        {
            // Only faces within about 41 degrees of straight up turn mossy, and only on even
            // variants.
            var mossy = n.Y > 0.75f && v % 2 == 0;
            var jitter = Perlin.Noise(p.X * 3f, p.Z * 3f + p.Y);
            var grey = Patterns.Mix(new Color32(104, 102, 98), new Color32(150, 146, 136), jitter);
            return mossy ? Patterns.Mix(grey, new Color32(92, 130, 60), 0.7f) : grey;
        }), Shading.Flat);
        return b.Build($"prop/rock/{v}/{subdivisions}");
    }

    private static Mesh LogMesh(int v)
    {
        var b = new MeshBuilder();
        var length = 3f;
        var radius = 0.3f;
        // Turning -90 degrees about Z lays the upright shapes along +X, so the trunk starts at
        // -1.5 and ends at 1.5.
        var rot = new Vector3(0, 0, -90);
        b.Add(Shapes.Frustum(radius, radius * 0.9f, length, 8, false), Place.At(new Vector3(-length * 0.5f, radius, 0), Vector3.One, rot), Slot.Bark, Shading.Flat);
        b.Add(Shapes.Lathe([new(radius * 0.98f, 0), new(0, 0.01f)], 8), Place.At(new Vector3(length * 0.5f, radius, 0), Vector3.One, rot), Slot.Wood, Shading.Flat);
        // This end faces -X, so its profile runs from the axis outwards and bulges to -0.01, the
        // reverse of the cap at the other end.
        b.Add(Shapes.Lathe([new(0, -0.01f), new(radius * 0.98f, 0)], 8), Place.At(new Vector3(-length * 0.5f, radius, 0), Vector3.One, rot), Slot.Wood, Shading.Flat);
        // Branch stubs begin inside the trunk (0.51 up, under a top of about 0.6), so no gap shows
        // at their base.
        b.Spike(new Vector3(0.4f, radius * 1.7f, 0), new Vector3(0.55f, radius * 2.6f, 0.15f), 0.07f, Slot.BarkDark, 5);
        b.Spike(new Vector3(-0.7f, radius, radius * 0.8f), new Vector3(-0.8f, radius * 1.2f, radius * 1.9f), 0.06f, Slot.BarkDark, 5);
        if (v % 2 == 0)
        {
            b.Add(Shapes.Icosphere(0), Place.At(new Vector3(-0.3f, radius * 1.85f, 0), new Vector3(0.45f, 0.12f, 0.3f)), Slot.LeafLight, Shading.Flat);
        }

        return b.Build($"prop/log/{v}");
    }
}
