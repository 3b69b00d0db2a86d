/*
 * Checks the geometry of the game's generated models and of the shape and mesh builders beneath
 * them. Builders maps a name to a build function and a triangle budget; Everything turns its keys
 * into test cases, and the tests look the function up again by name. Two tests run over that whole
 * table, for well-formed meshes and for coarser detail levels, while the others check mesh
 * sharing, outward-facing triangles and the removal of enclosed ones. A new model is covered once
 * it has an entry in MakeBuilders.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class MeshValidityTests
{
    public static TheoryData<string> Everything()
    {
        var data = new TheoryData<string>();
        // Hands out only the names, which keeps the cases readable in a test report; the delegates
        // stay in the dictionary.
        foreach (var name in Builders.Keys)
        {
            data.Add(name);
        }

        return data;
    }

    private static readonly Dictionary<string, (Func<Scene, SceneObject> Build, int Budget)> Builders = MakeBuilders();

    private static Dictionary<string, (Func<Scene, SceneObject>, int)> MakeBuilders()
    {
        var d = new Dictionary<string, (Func<Scene, SceneObject>, int)>();
        foreach (var c in Enum.GetValues<Creature>())
        {
            d[$"creature {c}"] = (s => Models.Creature(s, c), 1500);
        }

        foreach (var f in Enum.GetValues<FoodKind>())
        {
            d[$"food {f}"] = (s => Models.Food(s, f), 400);
        }

        foreach (var t in Enum.GetValues<TreeSpecies>())
        {
            for (var v = 0; v < TreeModel.Variants; v++)
            {
                // The lambdas run long after the loop has ended and a for variable is shared by
                // all its rounds, so without this copy they would all build with v equal to
                // TreeModel.Variants. The foreach variables need no copy, being new in each round.
                var variant = v;
                d[$"tree {t} {v}"] = (s => TreeModel.Build(s, t, variant), 400);
                d[$"tree {t} {v} far"] = (s => TreeModel.Build(s, t, variant, null, 1), 200);
            }
        }

        d["bush"] = (s => Props.Bush(s, 1), 300);
        d["grass"] = (s => Props.GrassTuft(s, 2), 20);
        d["flowers"] = (s => Props.Flowers(s, 1), 120);
        d["rock"] = (s => Props.Rock(s, 0), 100);
        d["boulder"] = (s => Props.Boulder(s, 3), 400);
        d["log"] = (s => Props.Log(s, 0), 150);
        d["stone wall"] = (s => Structures.Wall(s, WallKind.Stone), 600);
        d["wood wall"] = (s => Structures.Wall(s, WallKind.Wood), 600);
        d["nest"] = (s => Structures.Nest(s, true), 600);
        d["house"] = (s => Structures.House(s), 600);
        d["water"] = (s => Structures.Water(s, 30, 20), 200);
        d["crumbs"] = (s => Effects.Crumbs(s), 300);
        d["seed"] = (s => Effects.Seed(s), 300);
        return d;
    }

    [Theory]
    [MemberData(nameof(Everything))]
    public void Meshes_are_well_formed_and_within_the_triangle_budget(string model)
    {
        var host = ContentScene.Empty();
        var (build, budget) = Builders[model];
        var root = build(host.Scene);

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Material);
            // OfType skips null entries, so a renderer without a far or distant mesh is checked on
            // the levels it has.
            foreach (var mesh in new[] { r.Mesh, r.FarMesh, r.DistantMesh }.OfType<Mesh>())
            {
                AssertWellFormed(mesh);
                AssertNoUnsetColour(mesh, r.Material!.MainTexture);
            }
        }

        // The budget covers the whole model, not each part, and the lower bound of 1 rejects a
        // model without triangles.
        Assert.InRange(Models.TriangleCount(root), 1, budget);
    }

    /// <summary>
    /// A coarser level is never richer than the one before it, and keeps its outline: each side of
    /// its box stays within a fifth of the part's size of the near mesh's, or within 7 cm (what a
    /// distant model leaves out, a forked tongue); a far model built about another pivot, or missing
    /// a horn or a bunch of berries, would not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Everything))]
    public void Coarser_levels_have_fewer_triangles_and_the_same_outline(string model)
    {
        var host = ContentScene.Empty();
        var root = Builders[model].Build(host.Scene);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            var near = r.Mesh!;
            // A missing level falls back to the next finer one, so its comparison holds trivially
            // and only real coarser meshes can fail.
            var far = r.FarMesh ?? near;
            var distant = r.DistantMesh ?? far;
            Assert.True(far.TriangleCount <= near.TriangleCount && distant.TriangleCount <= far.TriangleCount, $"{near.Name}: {near.TriangleCount} / {far.TriangleCount} / {distant.TriangleCount}");
            var (min, max) = Box(near);
            var size = Vector3.Distance(min, max);
            // Both levels are measured against the near mesh and not against each other, so small
            // deviations cannot add up from level to level.
            foreach (var coarse in new[] { far, distant })
            {
                var (cmin, cmax) = Box(coarse);
                // The largest shift among the six sides of the box, taken over both corners and
                // all three axes.
                var off = MathF.Max(Largest(Vector3.Abs(cmin - min)), Largest(Vector3.Abs(cmax - max)));
                // The 7 cm floor governs parts less than 0.35 across: a part of 0.2 would
                // otherwise be allowed only 0.04, while one of 1 may be off by 0.2.
                Assert.True(off <= MathF.Max(0.2f * size, 0.07f), $"{coarse.Name}'s box is {off:0.00} off its near model's ({size:0.00} across)");
            }
        }
    }

    private static float Largest(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    private static (Vector3 Min, Vector3 Max) Box(Mesh mesh)
    {
        // Starts inside out, with the minimum at the largest float and the maximum at the
        // smallest, so the first vertex replaces both. A mesh without vertices would return that
        // inverted box.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    [Fact]
    public void Building_a_model_twice_shares_its_meshes()
    {
        var host = ContentScene.Empty();
        var a = Models.Buffalo(host.Scene);
        var b = Models.Buffalo(host.Scene);

        // Compares references, not contents: two equal but separately built meshes would fail.
        Assert.Same(a.FindDescendant("Head")!.GetComponent<MeshRenderer>()!.Mesh, b.FindDescendant("Head")!.GetComponent<MeshRenderer>()!.Mesh);
    }

    public static TheoryData<string> Primitives() => ["sphere", "box", "bevelled box", "frustum", "cone", "capsule", "icosphere", "bipyramid", "extrusion", "tube"];

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Convex_primitives_face_outwards(string name)
    {
        var shape = name switch
        {
            "sphere" => Shapes.Sphere(9, 6),
            "box" => Shapes.Box(new Vector3(1, 2, 3)),
            "bevelled box" => Shapes.Box(new Vector3(1, 2, 3), 0.2f),
            "frustum" => Shapes.Frustum(1f, 0.5f, 2f, 7),
            "cone" => Shapes.Cone(1f, 2f, 6),
            "capsule" => Shapes.Capsule(0.5f, 2f),
            "icosphere" => Shapes.Icosphere(2),
            "bipyramid" => Shapes.Bipyramid(),
            "extrusion" => Shapes.Extrude([new(0, 0), new(2, 0), new(2, 1), new(1, 2), new(0, 1)], 1f),
            _ => Shapes.Tube([new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], [0.3f, 0.25f, 0.2f], 6),
        };
        var mesh = new MeshBuilder().Add(shape, Matrix4x4.Identity, Slot.Main, Shading.Flat).Build(name);
        // The average of the vertices lies inside a convex shape, so the direction from it to a
        // triangle's middle points outwards. For a shape with a hollow that need not hold.
        var centre = Vector3.Zero;
        foreach (var v in mesh.Vertices)
        {
            centre += v;
        }

        centre /= mesh.Vertices.Length;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The cross product of two edges points to the side given by the winding order, so a
            // triangle with reversed indices yields a negative dot product. One without area
            // yields zero and fails as well.
            var n = Vector3.Cross(b - a, c - a);
            var middle = (a + b + c) / 3f;
            var outward = middle - centre;
            // The tube runs along the y axis from 0 to 2. A side triangle's middle lies between
            // the ends, for instance at y = 0.33, and is tested against its horizontal offset; a
            // cap at y = 0 gives −1, downwards, and one at y = 2 gives 1, upwards.
            if (name == "tube")
            {
                // Away from the axis on the sides, along it on the end caps.
                outward = middle.Y is > 0.01f and < 1.99f ? middle with { Y = 0 } : new Vector3(0, middle.Y - 1f, 0);
            }

            Assert.True(Vector3.Dot(n, outward) > 0, $"triangle {i / 3} of the {name} faces inwards");
        }
    }

    [Fact]
    public void A_mirrored_placement_keeps_faces_outward()
    {
        var shape = Shapes.Sphere(8, 5);
        // Mirroring reverses the winding of a triangle, so the builder has to swap it back for the
        // copy at x = −2 or that half would face inwards.
        var mesh = new MeshBuilder().AddPair(shape, Place.At(new Vector3(2, 0, 0)), Slot.Main, Shading.Flat).Build("pair");

        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            // The sign of the first vertex tells which sphere the triangle belongs to, which works
            // because neither reaches across x = 0.
            var centre = new Vector3(a.X > 0 ? 2 : -2, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), ((a + b + c) / 3f) - centre) > 0);
        }
    }

    [Fact]
    public void Triangles_wholly_inside_another_closed_part_are_left_out()
    {
        // A 2 m box holding a small box, a box half in it, and an open square inside it.
        static MeshBuilder Parts(MeshBuilder b)
        {
            b.Add(Shapes.Box(new Vector3(2f)), Matrix4x4.Identity, Slot.Main, Shading.Flat);
            b.Add(Shapes.Box(new Vector3(0.5f)), Matrix4x4.Identity, Slot.Main, Shading.Flat);
            b.Add(Shapes.Box(new Vector3(1f)), Place.At(new Vector3(1f, 0, 0)), Slot.Main, Shading.Flat);
            var square = new Shape();
            square.Quad(square.Add(new(-0.3f, 0.6f, -0.3f)), square.Add(new(-0.3f, 0.6f, 0.3f)), square.Add(new(0.3f, 0.6f, 0.3f)), square.Add(new(0.3f, 0.6f, -0.3f)));
            return b.Add(square, Matrix4x4.Identity, Slot.Main, Shading.Flat);
        }

        var all = Parts(new MeshBuilder()).Build("all");
        var kept = Parts(new MeshBuilder { DropsEnclosed = true }).Build("kept");

        // Three boxes of 12 triangles each and a square of 2.
        Assert.Equal(38, all.TriangleCount);

        // Gone: the small box, the half-in box's face at x = 0.5 and the square. The big box's
        // face at x = 1 reaches out of the half-in box, so it stays, as do the faces crossing it.
        Assert.Equal(38 - 12 - 2 - 2, kept.TriangleCount);
        // Finds leftovers by position. Only the small box has corners with every coordinate under
        // 0.3, at 0.25, and only the square has vertices at y = 0.6, since the half-in box ends at
        // 0.5 and the big one at 1.
        Assert.DoesNotContain(kept.Vertices, v => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))) < 0.3f || MathF.Abs(v.Y - 0.6f) < 1e-4f);
        // Dropped triangles lie inside other parts, so removing them must not change the outer
        // bounds.
        Assert.Equal(all.BoundsMin, kept.BoundsMin);
        Assert.Equal(all.BoundsMax, kept.BoundsMax);
    }

    /// <summary>Unset palette slots are magenta; no vertex may sample one.</summary>
    private static void AssertNoUnsetColour(Mesh mesh, Texture? palette)
    {
        // A material without a texture has no palette slots to sample.
        if (palette is null)
        {
            return;
        }

        foreach (var uv in mesh.UVs)
        {
            // Scales the coordinate to a pixel and rounds down. A coordinate of exactly 1 would
            // land one past the edge, for instance at 8 in a width of 8, so it is held to the last
            // pixel.
            var p = palette[Math.Min(palette.Width - 1, (int)(uv.X * palette.Width)), Math.Min(palette.Height - 1, (int)(uv.Y * palette.Height))];
            Assert.False(p is { R: 255, G: 0, B: 255 }, $"{mesh.Name} samples an unset palette slot at {uv}");
        }
    }

    internal static void AssertWellFormed(Mesh mesh)
    {
        // Three indices make a triangle, so a remainder would mean a cut-off one.
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, mesh.Name);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        // Vertex colours are optional, but if present there must be one for each vertex, as with
        // normals and texture coordinates.
        Assert.True(mesh.Colors is null || mesh.Colors.Length == mesh.Vertices.Length, mesh.Name);
        // Keeps every index within 16 bits, as the highest one is then 65,534.
        Assert.True(mesh.Vertices.Length <= 65_535, mesh.Name);
        foreach (var i in mesh.Indices)
        {
            Assert.InRange(i, 0, mesh.Vertices.Length - 1);
        }

        foreach (var n in mesh.Normals)
        {
            // Normals must have unit length; the tolerance of a thousandth covers float rounding.
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        foreach (var uv in mesh.UVs)
        {
            Assert.InRange(uv.X, 0f, 1f);
            Assert.InRange(uv.Y, 0f, 1f);
        }

        foreach (var v in mesh.Vertices)
        {
            // Catches NaN and infinite positions, such as a division by zero in a shape would
            // leave behind.
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), mesh.Name);
        }
    }
}
