/*
 * Checks how FlatWeld turns faceted triangles into fewer shared vertices and a new index list.
 * Each test builds a small mesh, calls Build and compares VertexCount with a number worked out by
 * hand, and the successful welds then go through AssertSameTriangles. A welded vertex has two
 * origins: Source gives the mesh vertex for its place, texture coordinate and anchor, and Flat the
 * one for its normal and colour. A triangle takes its normal and colour from its third index, the
 * provoking vertex. Build answers false when a triangle's corners disagree on either.
 */
using System.Numerics;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>Sharing a faceted mesh's corners for upload: fewer vertices, the same triangles, each lit by its own facet.</summary>
public class FlatWeldTests
{
    [Fact]
    public void A_cube_shares_its_corners_and_every_triangle_ends_on_a_vertex_carrying_its_face()
    {
        var cube = TestMeshes.Box(new Vector3(1, 2, 3), new Color(0.2f, 0.6f, 0.4f));
        var colors = cube.Colors!;
        // All three corners of the first triangle change together, because a single one would make
        // the triangle smooth and Build would refuse the mesh.
        colors[0] = colors[1] = colors[2] = new Color32(250, 10, 10);

        var weld = new FlatWeld();
        Assert.True(weld.Build(cube.Vertices, cube.Normals, [], colors, [], cube.Indices));

        // One half of a face in another colour: seven facets, which the 8 corners carry without a copy.
        Assert.Equal(8, weld.VertexCount);
        AssertSameTriangles(cube, weld, colors);
    }

    [Fact]
    public void The_two_halves_of_a_flat_quad_share_one_provoking_vertex()
    {
        var ground = TestMeshes.Ground(5, Color.White);

        var weld = new FlatWeld();
        Assert.True(weld.Build(ground.Vertices, ground.Normals, [], ground.Colors!, [], ground.Indices));

        Assert.Equal(4, weld.VertexCount);
        // Indices 2 and 5 are the last corners of the two triangles. Both halves have one normal
        // and colour, so one vertex on their common diagonal can serve both.
        Assert.Equal(weld.Indices[2], weld.Indices[5]);
        AssertSameTriangles(ground, weld, ground.Colors!);
    }

    [Fact]
    public void Facets_of_other_colours_and_slopes_take_corners_of_their_own_and_copies_only_where_none_is_left()
    {
        // An octahedron: 6 corners, 8 facets (two colours) that all differ, so 8 vertices at the least.
        var b = new TestMeshes();
        Vector3[] axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the signs, giving each octant once: i = 5 has bits 1
            // and 4 set, so its corners lie on -X, +Y and -Z. Six corners can provoke for six
            // facets, so two of the eight need a copy.
            var x = (i & 1) == 0 ? 1 : -1;
            var y = (i & 2) == 0 ? 1 : -1;
            var z = (i & 4) == 0 ? 1 : -1;
            b.Triangle(axes[0] * x, axes[1] * y, axes[2] * z, i % 2 == 0 ? Color.White : new Color(0.5f, 0.2f, 0.1f), Vector3.Zero);
        }

        var octahedron = b.Build("octahedron");
        var weld = new FlatWeld();
        Assert.True(weld.Build(octahedron.Vertices, octahedron.Normals, [], octahedron.Colors!, [], octahedron.Indices));

        Assert.Equal(8, weld.VertexCount);
        AssertSameTriangles(octahedron, weld, octahedron.Colors!);
    }

    public static TheoryData<string> Differences => new() { "uv", "anchor" };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Corners_at_one_place_with_different_texture_coordinates_or_fade_anchors_stay_apart(string difference)
    {
        var quad = TestMeshes.Ground(1, Color.White);
        var uvs = new Vector2[quad.Vertices.Length];
        var anchors = new Vector4[quad.Vertices.Length];
        // Vertices 0 to 2 keep the default and form the first triangle. The two places on the
        // diagonal then differ in uv or anchor, so nothing is shared and all 6 vertices remain.
        for (var i = 3; i < uvs.Length; i++)
        {
            // The second half belongs to another palette cell or another merged prop.
            uvs[i] = difference == "uv" ? new Vector2(0.5f, 0.25f) : default;
            anchors[i] = difference == "anchor" ? new Vector4(3, 0, 1, -20) : default;
        }

        var weld = new FlatWeld();
        Assert.True(weld.Build(quad.Vertices, quad.Normals, uvs, quad.Colors!, anchors, quad.Indices));

        Assert.Equal(6, weld.VertexCount);
        AssertSameTriangles(quad, weld, quad.Colors!, uvs, anchors);
    }

    [Fact]
    public void A_mesh_with_one_smooth_triangle_is_left_as_it_is()
    {
        var cube = TestMeshes.Box(Vector3.One, Color.White);
        // Tilting one corner's normal is enough: a flat triangle has a single normal, so Build
        // must refuse the whole mesh and leave VertexCount at 0.
        cube.Normals[4] = Vector3.Normalize(cube.Normals[4] + new Vector3(0.1f, 0, 0));

        var weld = new FlatWeld();
        Assert.False(weld.Build(cube.Vertices, cube.Normals, [], cube.Colors!, [], cube.Indices));
        Assert.Equal(0, weld.VertexCount);

        // A corner of another colour makes the triangle smooth too.
        cube = TestMeshes.Box(Vector3.One, Color.White);
        cube.Colors![7] = new Color32(0, 0, 0);
        Assert.False(weld.Build(cube.Vertices, cube.Normals, [], cube.Colors, [], cube.Indices));
    }

    /// <summary>
    /// Triangle for triangle the upload order of the source's (front-face order, turned but not
    /// mirrored), and the last vertex carries the triangle's own normal and colour.
    /// </summary>
    private static void AssertSameTriangles(Mesh mesh, FlatWeld weld, Color32[] colors, Vector2[]? uvs = null, Vector4[]? anchors = null)
    {
        (Vector3, Vector2, Vector4) Corner(int v) => (mesh.Vertices[v], uvs?[v] ?? default, anchors?[v] ?? default);

        var idx = mesh.Indices;
        var w = weld.Indices;
        Assert.Equal(idx.Length, w.Length);
        for (var t = 0; t < idx.Length / 3; t++)
        {
            var (a, b, c) = GlFrame.FrontFaceOrder(idx[3 * t], idx[(3 * t) + 1], idx[(3 * t) + 2]);
            (Vector3, Vector2, Vector4)[] expected = [Corner(a), Corner(b), Corner(c)];
            var got = new[] { Corner(weld.Source[w[3 * t]]), Corner(weld.Source[w[(3 * t) + 1]]), Corner(weld.Source[w[(3 * t) + 2]]) };
            // The weld may turn a triangle to bring a suitable corner last. With turn = 1 the
            // expected a, b, c arrives as b, c, a, which keeps the winding; a mirrored order fails
            // in the loop below.
            var turn = Array.IndexOf(expected, got[0]);
            Assert.True(turn >= 0, $"triangle {t}: {got[0]} is not one of its corners");
            for (var k = 0; k < 3; k++)
            {
                Assert.Equal(expected[(turn + k) % 3], got[k]);
            }

            // Flat, not Source, because the vertex may stand at a corner of this facet while its
            // normal and colour were taken from another mesh vertex.
            var provoking = weld.Flat[w[(3 * t) + 2]];
            Assert.True(Vector3.Distance(mesh.Normals[a], mesh.Normals[provoking]) < 1e-3f, $"triangle {t} is lit by another facet");
            Assert.Equal(colors[a], colors[provoking]);
        }
    }
}
