/*
 * Checks the procedurally made content: squirrel skins, the palette layout they are painted on,
 * tree models and the gallery scene. The skin tests read colours back through Fur, which uses the
 * same slot coordinates as the layout test, so a shift in the palette layout can show up in both.
 * The model tests build into an empty scene and compare components of the result, such as
 * materials or a trunk's collider against its mesh. The gallery test instead loads a headless host
 * and runs it for two simulated seconds.
 */
using System.Numerics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class SkinAndSceneryTests
{
    [Fact]
    public void Five_distinct_skins_in_order_and_a_partner_coat_of_its_own()
    {
        var skins = SquirrelSkins.All();
        Assert.Equal(5, skins.Length);
        var furs = skins.Select(t => Fur(t)).ToList();
        Assert.Equal(5, furs.Distinct().Count());
        // The partner's coat is made separately from the five in All, so it is compared with them
        // explicitly.
        Assert.DoesNotContain(Fur(SquirrelSkins.Partner()), furs);
        Assert.All(skins, t => Assert.True(t.PointFilter));

        // Classic is reddish, grey is grey, black is dark, golden is yellow, spirit is near white.
        Assert.True(furs[0].R > furs[0].G + 40);
        Assert.True(Math.Abs(furs[1].R - furs[1].B) < 12);
        Assert.True(furs[2].R < 70);
        Assert.True(furs[3].R > 200 && furs[3].G > 150);
        Assert.True(furs[4].R > 220 && furs[4].G > 220 && furs[4].B > 220);
    }

    [Fact]
    public void A_squirrel_s_parts_share_one_material_of_its_own_so_reskinning_one_leaves_the_others()
    {
        var host = ContentScene.Empty();
        var player = Models.Squirrel(host.Scene, 0);
        var partner = Models.PartnerSquirrel(host.Scene);
        var renderers = new List<MeshRenderer>();
        player.GetComponentsInChildren(renderers);

        // Any renderer would do here, since the next assertion proves they all hold the same
        // instance; writing through one then reskins the whole squirrel.
        var material = renderers[0].Material!;
        Assert.All(renderers, r => Assert.Same(material, r.Material));
        material.MainTexture = SquirrelSkins.Texture(3);

        // If both squirrels drew from one shared material, the write above would have replaced the
        // partner's texture as well.
        Assert.Same(SquirrelSkins.Partner(), partner.FindDescendant("Head")!.GetComponent<MeshRenderer>()!.Material!.MainTexture);
    }

    [Fact]
    public void Palette_slots_and_the_pattern_area_sample_inside_their_own_pixels()
    {
        var tex = SquirrelSkins.Texture(0);
        for (var slot = 0; slot < PaletteLayout.SlotCount; slot++)
        {
            var uv = PaletteLayout.SlotUv(slot);
            // Truncating gives the pixel the slot samples, and dividing by CellSize gives its
            // cell. Slots run row by row, so slot number Columns must land in column 0 of row 1.
            var x = (int)(uv.X * PaletteLayout.Size);
            var y = (int)(uv.Y * PaletteLayout.Size);
            Assert.Equal(slot % PaletteLayout.Columns, x / PaletteLayout.CellSize);
            Assert.Equal(slot / PaletteLayout.Columns, y / PaletteLayout.CellSize);
        }

        // The pair (-1, 2) lies outside the unit square, so PatternUv has to bring such input back
        // into the pattern area rather than let it reach the palette cells above PatternTop.
        foreach (var (u, v) in (ReadOnlySpan<(float, float)>)[(0, 0), (1, 1), (-1, 2), (0.5f, 0.5f)])
        {
            var uv = PaletteLayout.PatternUv(u, v);
            Assert.InRange(uv.Y * PaletteLayout.Size, PaletteLayout.PatternTop, PaletteLayout.Size);
            Assert.InRange(uv.X, 0f, 1f);
        }

        Assert.Equal(PaletteLayout.Size, tex.Width);
    }

    [Theory]
    [InlineData(TreeSpecies.Oak)]
    [InlineData(TreeSpecies.Pine)]
    [InlineData(TreeSpecies.Birch)]
    [InlineData(TreeSpecies.Palm)]
    [InlineData(TreeSpecies.Baobab)]
    public void A_tree_s_trunk_cylinder_matches_its_mesh(TreeSpecies species)
    {
        var host = ContentScene.Empty();
        var tree = TreeModel.Build(host.Scene, species, 1);
        // Single also requires that the tree carries exactly one cylinder.
        var trunk = tree.GetComponent<ColliderData>()!.Cylinders.Single();
        var mesh = tree.GetComponent<MeshRenderer>()!.Mesh!;

        Assert.Equal(TreeModel.Trunk(species, 1), trunk);
        Assert.Equal(0f, trunk.Bottom.Y, 3);
        Assert.True(trunk.Height > 2f && trunk.Radius > 0.1f);

        // Up the lower trunk, the bark reaches about as far out as the cylinder and no farther than its root flare.
        var axis = new Vector2(trunk.Centre.X, trunk.Centre.Z);
        // Vertices farther out than 2.5 radii are dropped, as is the top quarter of the trunk's
        // height, so that wide parts of the tree do not count as bark.
        var bark = mesh.Vertices
            .Where(v => v.Y >= 0f && v.Y < trunk.Height * 0.75f)
            .Select(v => Vector2.Distance(new Vector2(v.X, v.Z), axis))
            .Where(d => d < trunk.Radius * 2.5f)
            .ToList();
        Assert.InRange(bark.Max(), trunk.Radius * 0.9f, trunk.Radius * 1.7f);
    }

    [Fact]
    public void The_gallery_shows_everything_within_a_level_s_triangle_budget_and_runs_cleanly()
    {
        var host = new Canopy.Engine.Hosting.HeadlessHost { FrameTime = 1f / 30f };
        host.Load(s => Gallery.Build(s));
        host.Step(60);

        var renderers = new List<MeshRenderer>();
        host.Scene.FindAll(renderers);
        // An object without a mesh adds zero triangles.
        var triangles = renderers.Sum(r => r.Mesh?.TriangleCount ?? 0);
        Assert.InRange(triangles, 50_000, 150_000);
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.NotNull(Camera.Main(host.Scene));
        foreach (var kind in Enum.GetValues<Creature>())
        {
            // The partner and the ambient squirrel go by scene names that differ from their enum
            // names; a new Creature value is looked up by its own name unless it gets a case here.
            Assert.NotNull(host.Scene.FindByName(kind switch
            {
                Creature.Partner => "Spider_Model_Group",
                Creature.AmbientSquirrel => "Squirrel",
                _ => kind.ToString(),
            }));
        }
    }

    /// <summary>
    /// Reads one pixel of the Main slot, scaling by the texture's own dimensions.
    /// </summary>
    private static Color32 Fur(Texture t)
    {
        var uv = PaletteLayout.SlotUv(Slot.Main);
        return t[(int)(uv.X * t.Width), (int)(uv.Y * t.Height)];
    }
}
