/*
 * Loads the climbing forest in a full GameHost and checks that it is furnished for play: it has
 * its own objective text, and food, pond, cobra and partner can be used through the on-screen
 * buttons. Place sets the squirrel beside a target, a few frames let the matching button appear,
 * and Pressable finds that button so the test can click it. The long test runs as one sequence in
 * one scene, so a later stage starts from what the earlier ones left.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Player;

public class ClimbingForestFurnishingsTests
{
    /// <summary>
    /// xUnit creates a new test class instance for each test and each data row, so no store or
    /// scene carries over.
    /// </summary>
    private readonly GameHost game = new();

    private Button Pressable(string name)
    {
        var list = new List<Button>();
        game.Named("CareControls").GetComponentsInChildren(list);
        return list.Single(b => b.Name == name);
    }

    private GamePlayer Squirrel => game.Find<GamePlayer>();

    /// <summary>Puts the squirrel on the ground at (x, z) facing <paramref name="target"/>.</summary>
    private void Place(float x, float z, Vector3 target)
    {
        var at = ClimbingForest.Ground(x, z) + new Vector3(0, ClimbingSquirrel.RestHeight, 0);
        // Dropping the height difference keeps the squirrel upright on a slope. The target must
        // differ from the position in x or z, or no direction is left to face.
        var flat = target - at;
        flat.Y = 0;
        Squirrel.Transform.SetPositionAndRotation(at, MathX.LookRotation(flat, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_forest_shows_its_own_objective_whatever_level_was_stored(int storedLevel)
    {
        game.Store.SetInt(ProgressKeys.LevelLoad, storedLevel);
        game.Load(ClimbingForest.Index);
        game.Step(2);
        var text = game.Find<Play_Screen>().objective_text.Value;
        Assert.Equal(ClimbingForestFurnishings.Objective, text);
        Assert.DoesNotContain(text, Enumerable.Range(0, 10).Select(l => LevelTable.Objective(l)));
    }

    [Fact]
    public void In_the_test_forest_the_squirrel_can_pick_eat_drink_fight_and_call_its_partner()
    {
        game.Load(ClimbingForest.Index);
        game.Step(5);
        var p = Squirrel;

        var banana = game.Scene.Objects.First(o => o.CompareTag(GameTags.Pick));
        Place(banana.Transform.Position.X, banana.Transform.Position.Z - 0.7f, banana.Transform.Position);
        game.Step(3);
        Assert.True(Pressable("Pick").Click(), "food near: the pick button shows");
        game.Step(3);
        Assert.NotNull(p.object_picked);
        Assert.True(Pressable("Eat").Click());
        var before = game.Store.GetFloat(ProgressKeys.Health);
        // Eating gives 15 health a second, so one second clears the required 10 with room to
        // spare.
        game.Host.StepSeconds(1f);
        Assert.True(game.Store.GetFloat(ProgressKeys.Health) > before + 10f);

        var pond = game.Named("PondFloor").Transform.Position;
        // The squirrel stands at the pond's own position, so it needs a point 5 m further along z
        // to face.
        Place(pond.X, pond.Z, pond + new Vector3(0, 0, 5));
        p.waterbar.FillAmount = 0.4f;
        game.Step(5);
        Assert.True(Pressable("Drink").Click(), "in the pond: the drink button shows");
        // Thirty frames at 0.007 bring the bar from 0.4 to about 0.61, clear of the 0.55 asked
        // for.
        game.Step(30);
        Assert.True(p.waterbar.FillAmount > 0.55f);
        Assert.True(game.Scene.Render.FogEnabled, "touching the pond floor fogs the view");

        var cobra = game.Named("Cobra").GetComponent<Enemy>()!;
        Place(cobra.Transform.Position.X, cobra.Transform.Position.Z - 1.5f, cobra.Transform.Position);
        game.Step();
        Assert.True(Pressable("Bite").Click());
        Assert.True(cobra.health < 100f, "the plain attack reaches the cobra");

        var partner = game.Find<Partner>();
        Assert.True(Pressable("Partner").Click());
        Assert.True(partner.IsWith_Player);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }
}
