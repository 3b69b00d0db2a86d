using System.Numerics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class TerrainTests
{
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
        var v = t.CollisionVertices[(3 * n) + 2];
        Assert.Equal(new Vector3(-5 + (2 * 1f), (0.3f * -3f) + (0.05f * (-4 + (3 * 0.8f)) * (-4 + (3 * 0.8f))), -4 + (3 * 0.8f)), v);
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
                Assert.Equal(t.HeightAt((a.X + b.X + c.X) / 3f, (a.Z + b.Z + c.Z) / 3f), (a.Y + b.Y + c.Y) / 3f, 3);
            }
        }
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
        var s = new TerrainSettings { Height = (_, _) => 0, WaterLevel = 0f };
        var sand = Terrain.GroundColour(s, new Vector3(3, 0.1f, 3), Vector3.UnitY);
        var grass = Terrain.GroundColour(s, new Vector3(3, 2f, 3), Vector3.UnitY);
        var rock = Terrain.GroundColour(s, new Vector3(3, 2f, 3), Vector3.Normalize(new Vector3(1.7f, 1, 0)));

        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass is {grass}");
        Assert.True(sand.R > 180 && sand.G > 160, $"sand is {sand}");
        Assert.True(Math.Abs(rock.R - rock.G) < 20 && rock.G < 160, $"rock is {rock}");
    }
}
