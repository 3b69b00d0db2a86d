/*
 * Tests terrain generated from a height function: the collision grid, the full-detail render
 * chunks, the coarser far and distant chunks, height lookup and ground colour. The collision
 * vertices serve as the reference surface, and the other meshes are compared with them or with
 * HeightAt. Most geometric checks depend on winding, since the order of a triangle's corners
 * decides which way it faces. The coarse chunk test walks each chunk's border and uses Tooth to
 * find the triangles that hang there to hide gaps beside finer neighbours.
 */
using System.Numerics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class TerrainTests
{
    /// <summary>
    /// A plane tilted along x plus a parabola along z, so swapped axes give different heights. It
    /// spans x from -5 to 5 and z from -4 to 4; ten cells each way make a cell 1 by 0.8. The
    /// default water level lies below any ground.
    /// </summary>
    private static TerrainData Slope(int cells = 10, float waterLevel = float.NegativeInfinity) => Terrain.Generate(new TerrainSettings
    {
        Height = (x, z) => (0.3f * x) + (0.05f * z * z),
        Origin = new Vector3(-5, 0, -4),
        SizeX = 10,
        SizeZ = 8,
        CellsX = cells,
        CellsZ = cells,
        ChunkCells = 4,
        WaterLevel = waterLevel,
    });

    [Fact]
    public void Collision_vertices_follow_the_grid_and_every_triangle_faces_up()
    {
        var t = Slope();
        var n = t.VerticesX;

        Assert.Equal(n * t.VerticesZ, t.CollisionVertices.Length);
        // Vertices are stored row by row along x, so index 3n + 2 is column 2 of row 3: x = -3, z
        // = -1.6 and a height of -0.9 + 0.128 = -0.772.
        var v = t.CollisionVertices[(3 * n) + 2];
        Assert.Equal(new Vector3(-5 + (2 * 1f), (0.3f * -3f) + (0.05f * (-4 + (3 * 0.8f)) * (-4 + (3 * 0.8f))), -4 + (3 * 0.8f)), v);
        // The first cell is split along the diagonal from vertex 1 to vertex n. In the first
        // triangle the edges run along +z and then +x, whose cross product points up.
        Assert.Equal(new[] { 0, n, 1, 1, n, n + 1 }, t.CollisionIndices[..6]);
        for (var i = 0; i < t.CollisionIndices.Length; i += 3)
        {
            var a = t.CollisionVertices[t.CollisionIndices[i]];
            var b = t.CollisionVertices[t.CollisionIndices[i + 1]];
            var c = t.CollisionVertices[t.CollisionIndices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
    }

    [Fact]
    public void Render_chunks_cover_the_same_surface_with_the_same_winding()
    {
        // Twelve cells in chunks of four give three chunks each way, nine in all.
        var t = Slope(12);

        Assert.Equal(9, t.Chunks.Length);
        Assert.Equal(t.TriangleCount, t.Chunks.Sum(c => c.TriangleCount));
        foreach (var chunk in t.Chunks)
        {
            MeshValidityTests.AssertWellFormed(chunk);
            Assert.NotNull(chunk.Colors);
            for (var i = 0; i < chunk.Indices.Length; i += 3)
            {
                var a = chunk.Vertices[chunk.Indices[i]];
                var b = chunk.Vertices[chunk.Indices[i + 1]];
                var c = chunk.Vertices[chunk.Indices[i + 2]];
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
                // A triangle's centroid lies in its plane, so agreement there also shows that the
                // height lookup splits the cells along the same diagonal as the rendered mesh.
                Assert.Equal(t.HeightAt((a.X + b.X + c.X) / 3f, (a.Z + b.Z + c.Z) / 3f), (a.Y + b.Y + c.Y) / 3f, 3);
            }
        }
    }

    [Fact]
    public void Coarse_chunks_hang_a_tooth_under_every_edge_step_a_finer_neighbour_dips_below()
    {
        // Ridges and hollows both ways along the chunk edges, and a level band where edges lie in line.
        var t = Terrain.Generate(new TerrainSettings
        {
            Height = (x, z) => MathF.Abs(z - 9f) < 2f ? 1f : (1.4f * MathF.Sin(x * 0.8f) * MathF.Cos(z * 0.55f)) + (0.05f * x),
            Origin = Vector3.Zero,
            SizeX = 32,
            SizeZ = 32,
            CellsX = 32,
            CellsZ = 32,
            ChunkCells = 8,
        });
        var n = t.VerticesX;
        int kept = 0, left = 0;
        for (var c = 0; c < t.Chunks.Length; c++)
        {
            // There are four chunks to a row, so chunk 6 starts at x = 16, z = 8. Cells are one
            // unit wide and the origin is zero, which makes grid indices equal to coordinates.
            var x0 = c % 4 * 8;
            var z0 = c / 4 * 8;
            // Far chunks keep every second grid vertex along an edge and distant ones every
            // fourth.
            foreach (var (mesh, stride) in new[] { (t.FarChunks[c]!, 2), (t.DistantChunks[c]!, 4) })
            {
                MeshValidityTests.AssertWellFormed(mesh);
                var steps = new List<(int X, int Z, int Dx, int Dz)>();
                // Goes round the border in one direction: +x, +z, -x, then -z. At stride 4 each
                // side has two steps, so the chunk has eight.
                for (var k = 0; k < 8; k += stride)
                {
                    steps.Add((x0 + k, z0, 1, 0));
                    steps.Add((x0 + 8, z0 + k, 0, 1));
                    steps.Add((x0 + 8 - k, z0 + 8, -1, 0));
                    steps.Add((x0, z0 + 8 - k, 0, -1));
                }

                foreach (var (x, z, dx, dz) in steps)
                {
                    // Both ends are taken from the full-detail grid, which works because the
                    // coarse edge passes through those very vertices.
                    var p0 = t.CollisionVertices[(z * n) + x];
                    var p1 = t.CollisionVertices[((z + (dz * stride)) * n) + x + (dx * stride)];
                    var tooth = Tooth(mesh, p0, p1);

                    // How far below the coarse edge each finer edge vertex lies (negative: above it).
                    var dips = new float[stride - 1];
                    for (var j = 1; j < stride; j++)
                    {
                        // Height of the straight coarse edge at the finer vertex. With stride 4
                        // and j = 1 it is a quarter of the way from p0 to p1.
                        var chord = p0.Y + ((p1.Y - p0.Y) * j / stride);
                        dips[j - 1] = chord - t.CollisionVertices[((z + (dz * j)) * n) + x + (dx * j)].Y;
                    }

                    if (tooth is not { } q)
                    {
                        // A tooth may be missing only where all the finer vertices lie above the
                        // coarse edge; a dip of exactly zero already demands one.
                        Assert.True(dips.Max() < 0f, $"no tooth under ({x}, {z}) to ({x + (dx * stride)}, {z + (dz * stride)}) at stride {stride}, where the finer edge dips {dips.Max():0.000} m");
                        left++;
                        continue;
                    }

                    kept++;
                    var depth = ((p0.Y + p1.Y) * 0.5f) - q.Y;
                    // The least depth grows with the stride: 1.5 at stride 2 and 3 at stride 4,
                    // less a small rounding allowance.
                    Assert.True(depth >= 0.75f * stride - 1e-3f, $"tooth under ({x}, {z}) is {depth:0.00} m deep");
                    for (var j = 1; j < stride; j++)
                    {
                        // A tooth is a triangle, so its cover shrinks evenly from the middle to
                        // the ends. At stride 4 and depth 3 it covers 1.5, 3 and 1.5 at the three
                        // inner vertices.
                        var covered = depth * (1f - MathF.Abs((2f * j / stride) - 1f));
                        Assert.True(dips[j - 1] <= covered, $"tooth under ({x}, {z}) covers {covered:0.00} m at {j}/{stride}, the dip is {dips[j - 1]:0.00}");
                    }

                    // Wound p0, p1, q round the edge the way it is walked, its front faces out of the chunk.
                    Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, q - p0), new Vector3(dz, 0, -dx)) > 0f);
                }
            }
        }

        // Makes sure the height function produces plenty of both cases; otherwise one branch above
        // could pass without ever being exercised.
        Assert.True(kept > 20 && left > 20, $"kept {kept} teeth, left out {left}");
    }

    /// <summary>
    /// The third corner of a triangle wound p0, p1, q that hangs below the edge p0–p1, if the mesh
    /// has one (the chunk's own surface along that edge runs it the other way, p1 to p0).
    /// </summary>
    private static Vector3? Tooth(Engine.Rendering.Mesh mesh, Vector3 p0, Vector3 p1)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var v = new[] { mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]] };
            // The edge may start at any corner of the stored triangle, so all three rotations are
            // tried. Rotating keeps the winding, which is why a triangle running p1 to p0 does not
            // match.
            for (var k = 0; k < 3; k++)
            {
                if (Vector3.Distance(v[k], p0) < 1e-4f && Vector3.Distance(v[(k + 1) % 3], p1) < 1e-4f && v[(k + 2) % 3].Y < ((p0.Y + p1.Y) * 0.5f) - 0.01f)
                {
                    return v[(k + 2) % 3];
                }
            }
        }

        return null;
    }

    [Theory]
    [InlineData(-5f, -4f)]
    [InlineData(5f, 4f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(1.2f, -3.1f)]
    public void Height_at_a_point_matches_the_function_on_grid_points_and_stays_on_the_triangles(float x, float z)
    {
        var t = Slope(10);
        var h = t.HeightAt(x, z);
        // Grid points lie 1 apart in x and 0.8 apart in z, counted from the origin corner. Of the
        // four points, the first two are opposite corners of the terrain and the others fall
        // inside cells.
        var onGrid = MathF.Abs((x + 5f) - MathF.Round(x + 5f)) < 1e-4f && MathF.Abs(((z + 4f) / 0.8f) - MathF.Round((z + 4f) / 0.8f)) < 1e-4f;
        if (onGrid)
        {
            Assert.Equal((0.3f * x) + (0.05f * z * z), h, 3);
        }
        else
        {
            // The plane part is exact; the curved part is bounded by its corner values.
            Assert.InRange(h - (0.3f * x), 0f, 0.05f * 16f);
        }
    }

    [Fact]
    public void Ground_is_sand_near_water_rock_where_steep_and_grass_on_gentle_slopes()
    {
        // The height function plays no part in what is checked, since each call passes its own
        // point and normal; the water level at 0 is what puts 0.1 on the beach and 2 above it.
        var s = new TerrainSettings { Height = (_, _) => 0, WaterLevel = 0f };
        var sand = Terrain.GroundColour(s, new Vector3(3, 0.1f, 3), Vector3.UnitY);
        var grass = Terrain.GroundColour(s, new Vector3(3, 2f, 3), Vector3.UnitY);
        // Same point as the grass, so only the normal differs: it leans about 60 degrees from
        // vertical.
        var rock = Terrain.GroundColour(s, new Vector3(3, 2f, 3), Vector3.Normalize(new Vector3(1.7f, 1, 0)));

        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass is {grass}");
        Assert.True(sand.R > 180 && sand.G > 160, $"sand is {sand}");
        Assert.True(Math.Abs(rock.R - rock.G) < 20 && rock.G < 160, $"rock is {rock}");
    }
}
