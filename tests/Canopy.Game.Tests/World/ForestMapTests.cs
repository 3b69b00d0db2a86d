/*
 * Tests the forest map as plain data, without a scene: the generator must be repeatable, solid
 * things must keep clear of trails, water and level places, and the ground must dip below the
 * water only near water. Maps come from ForestMap, while ForestPlan, ForestRelief and LevelLayout
 * give the distances and places they are checked against. Plan points are 2D, so their Y is the
 * world's Z.
 */
using System.Numerics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class ForestMapTests
{
    [Fact]
    public void A_seed_always_grows_the_same_forest_and_another_seed_another_one()
    {
        // Two maps from seed 11 must agree list by list, while seed 12 must differ in trees and in
        // the height at one sample point. The clear spots are the same for all three, leaving the
        // seed as the only difference.
        var a = ForestMap.Generate(11, LevelLayout.ClearSpots());
        var b = ForestMap.Generate(11, LevelLayout.ClearSpots());
        var c = ForestMap.Generate(12, LevelLayout.ClearSpots());

        Assert.Equal(a.Trees, b.Trees);
        Assert.Equal(a.Boulders, b.Boulders);
        Assert.Equal(a.Bushes, b.Bushes);
        Assert.Equal(a.Walls, b.Walls);
        Assert.Equal(a.Ground.Vertices(), b.Ground.Vertices());

        Assert.NotEqual(a.Trees, c.Trees);
        Assert.NotEqual(a.Ground.HeightAt(30f, -20f), c.Ground.HeightAt(30f, -20f));

        // The places stay where the plan puts them whatever the seed.
        Assert.Equal(a.HomeNest.X, c.HomeNest.X);
        Assert.Equal(a.NewHome.Z, c.NewHome.Z);
    }

    [Fact]
    public void Nothing_solid_grows_on_trails_in_water_or_on_the_levels_places()
    {
        var map = ForestMap.CreateDefault();
        var spots = LevelLayout.ClearSpots();
        // Pairs each solid thing with the clearance it needs from a level place. Boulders and logs
        // grow with their scale, so a boulder of scale 2 needs 2.8 units. Trails and shores use a
        // fixed 0.3 from the thing's position instead.
        var solid = map.Trees.Where(t => !t.Far).Select(t => (t.Position, 1.2f))
            .Concat(map.Rocks.Select(r => (r.Position, 0.5f)))
            .Concat(map.Boulders.Select(r => (r.Position, 1.4f * r.Scale)))
            .Concat(map.Logs.Select(r => (r.Position, 1.6f * r.Scale)));
        foreach (var (p, r) in solid)
        {
            Assert.True(ForestPlan.TrailDistance(p.X, p.Z) > 0.3f, $"{p} stands on a trail");
            Assert.True(ForestRelief.ShoreDistance(p.X, p.Z) > 0.3f, $"{p} stands in the water");
            foreach (var s in spots)
            {
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), s) > r, $"{p} blocks the level place {s}");
            }
        }
    }

    [Fact]
    public void Beds_lie_under_the_water_surface_and_the_trails_stay_dry()
    {
        var map = ForestMap.CreateDefault();
        var (land, bed) = map.Ground.SplitTriangles();
        // A grid cell has two triangles, or six indices, so a 10 by 10 grid would give 600. The
        // sum shows that the split into land and bed neither loses nor repeats a triangle's worth
        // of indices.
        Assert.Equal(ForestGround.Cells * ForestGround.Cells * 6, land.Length + bed.Length);

        var vertices = map.Ground.Vertices();
        foreach (var i in bed)
        {
            var v = vertices[i];
            Assert.True(v.Y < ForestPlan.WaterLevel, $"bed vertex {v} is above the water");
            Assert.True(ForestRelief.ShoreDistance(v.X, v.Z) < 1.5f, $"bed vertex {v} is far from any water");
        }

        Assert.True(map.Ground.HeightAt(ForestPlan.Pond.Centre.X, ForestPlan.Pond.Centre.Y) < ForestPlan.WaterLevel - 1f);
        foreach (var trail in ForestPlan.Trails)
        {
            for (var d = 0f; d < trail.Line.Length; d += 2f)
            {
                var p = trail.Line.PointAt(d);
                // Samples over water or within 3 units of a shore are skipped, because a trail may
                // cross a stream or run down to a bank. The rest must be at least 0.3 above the
                // water.
                if (!ForestRelief.IsWater(p.X, p.Y) && ForestRelief.ShoreDistance(p.X, p.Y) > 3f)
                {
                    Assert.True(map.Ground.HeightAt(p.X, p.Y) > ForestPlan.WaterLevel + 0.3f, $"trail {trail.Name} is wet at {p}");
                }
            }
        }
    }
}
