/*
 * Exercises the places that react to food, water and the squirrel: a home, a house, a partner's
 * feeding volume and ponds. Each test builds its world in the callback given to Forest, steps
 * until physics has reported the contacts, and reads counters, tags, stored progress or fog.
 * Objects made in the callback are kept in locals, which are filled once the Forest constructor
 * returns. Tests that read level counters add a director by hand and ask for level 99.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Game.Content;
using Canopy.Game.Tests.Creatures;

namespace Canopy.Game.Tests.Player;

public class ZoneTests
{
    /// <summary>
    /// The box is a trigger, so bodies pass into it and T learns of them by overlap. Size is the
    /// full edge length: a box centred at height 0.5 with size 1 reaches from 0 to 1.
    /// </summary>
    private static SceneObject Volume<T>(Scene s, string name, Vector3 at, Vector3 size)
        where T : Component, new()
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        o.AddComponent<T>();
        return o;
    }

    /// <summary>A director that sets nothing up and tests nothing (a level number outside 0 to 9), for its counters.</summary>
    private static level1 Director(Scene s) => s.CreateObject("Director").AddComponent<level1>();

    [Fact]
    public void Food_released_inside_the_home_becomes_a_nut_and_is_never_counted_again()
    {
        SceneObject food = null!;
        var forest = new Forest((s, _) =>
        {
            Volume<Home>(s, "Home", new Vector3(0, 1f, 0), new Vector3(4f, 2f, 4f));
            food = FixtureWorld.Food(s, "Nut", new Vector3(0, FixtureSquirrel.EyeHeight, 1.5f));
        });
        // The first press takes the food and the second lets it go. The food starts inside the
        // home (z 1.5, and the home reaches to 2), yet the count stays 0 while it is held.
        forest.Player.Pickup_btn();
        forest.Step(10);
        Assert.Same(food, forest.Player.object_picked);
        Assert.Equal(0, forest.Store.GetInt(ProgressKeys.Nuts));

        forest.Player.Pickup_btn();
        forest.Step(5);

        Assert.Null(forest.Player.object_picked);
        Assert.Equal(1, forest.Store.GetInt(ProgressKeys.Nuts));
        // Losing its tag is what marks the food as used up, and the trip out and back below shows
        // that it earns nothing more.
        Assert.Equal(GameTags.Untagged, food.Tag);
        Assert.False(forest.Player.Pickupbtn.ActiveSelf);

        // Moves the food well outside and steps, so that physics sees it leave, then puts it back
        // inside for a real second entry.
        food.Transform.Position = new Vector3(0, 5f, 10f);
        forest.Step(5);
        food.Transform.Position = new Vector3(0, 0.5f, 0.5f);
        forest.Step(5);
        Assert.Equal(1, forest.Store.GetInt(ProgressKeys.Nuts));
    }

    [Fact]
    public void Food_that_falls_into_the_home_in_pick_mode_is_not_counted()
    {
        SceneObject food = null!;
        var forest = new Forest((s, _) =>
        {
            // The volume's top is at height 1 and the food starts at 2, five units to the side of
            // the squirrel's place, so it gets in by falling and not by being let go.
            Volume<Home>(s, "Home", new Vector3(5f, 0.5f, 0), new Vector3(2f, 1f, 2f));
            food = FixtureWorld.Food(s, "Nut", new Vector3(5f, 2f, 0));
        });
        forest.Player.Pickup_btn();

        forest.StepSeconds(1f);

        Assert.True(food.Transform.Position.Y < 1f, "the food fell into the volume");
        Assert.Equal(0, forest.Store.GetInt(ProgressKeys.Nuts));
        // The tag stays Pick, so the food can still be picked up and brought home properly.
        Assert.Equal(GameTags.Pick, food.Tag);
    }

    [Fact]
    public void Food_counts_in_the_house_each_time_it_enters()
    {
        SceneObject food = null!;
        level1 director = null!;
        var forest = new Forest(
            (s, _) =>
            {
                director = Director(s);
                Volume<food_in_house>(s, "House", new Vector3(5f, 0.5f, 0), new Vector3(2f, 1f, 2f));
                food = FixtureWorld.Food(s, "Nut", new Vector3(5f, 0.15f, 0));
            },
            level: 99);

        // The food starts inside the house, which is the first entry. The steps after each move
        // are needed: without them the food would be back before physics noticed that it had left,
        // and the second entry would be missed.
        forest.Step(3);
        food.Transform.Position = new Vector3(5f, 0.15f, 8f);
        forest.Step(3);
        food.Transform.Position = new Vector3(5f, 0.15f, 0);
        forest.Step(3);

        // Two entries raise both of these counters to 2, while the general level_counter stays at
        // 0.
        Assert.Equal(2, director.level_counter_lvl3);
        Assert.Equal(2, director.level_counter_lvl9);
        Assert.Equal(GameTags.Pick, food.Tag);
        Assert.Equal(0, director.level_counter);
    }

    /// <summary>A partner far from the squirrel with food dropped into its feeding volume.</summary>
    private static (Forest Forest, Partner Partner, level1 Director, SceneObject Food) Feeding(float scale = 1f, float fill = 1f)
    {
        Partner partner = null!;
        level1 director = null!;
        SceneObject food = null!;
        var at = new Vector3(0, 0, 10f);
        var forest = new Forest(
            (s, _) =>
            {
                director = Director(s);
                partner = FixturePartner.Build(s, at);
                // The starting fill decides how many feeding steps the bar needs to reach 1, so a
                // test can choose it.
                partner.Phealthbar.FillAmount = fill;
                food = FixtureWorld.Food(s, "Acorn", at + new Vector3(0, 0.6f, 0.3f), scale);
            },
            level: 99);
        return (forest, partner, director, food);
    }

    [Fact]
    public void Food_in_the_feeding_volume_is_counted_held_in_the_mouth_and_eaten_in_about_4_6_seconds()
    {
        var (forest, partner, director, food) = Feeding();
        // The mouth is fetched before any step because eating ends by clearing slot_partner, and
        // the test still needs the object for the parent check.
        var collect = partner.Object.FindChild("FeedingVolume")!.GetComponent<Collect_food>()!;
        var mouth = collect.slot_partner!;

        forest.Step(2);
        Assert.Equal(1, director.level_counter_lvl9);
        Assert.Equal(1, director.partner_feeding_count);
        Assert.Equal(0, director.level_counter);
        Assert.True(collect.eating);
        Assert.Same(mouth.Transform, food.Transform.Parent);
        // With all movement frozen the body stays where its parent carries it and gravity can't
        // pull it out of the mouth.
        Assert.Equal(RigidbodyConstraints.FreezeAll, food.GetComponent<Rigidbody>()!.Constraints);

        // Frames times frame time gives seconds. The two steps above are not in this count, and
        // the range leaves some room around 4.6.
        var frames = forest.FramesUntil(() => food.IsDestroyed);

        Assert.InRange(frames * forest.Host.FrameTime, 4.5f, 4.7f);
        Assert.Equal(GameTags.Untagged, food.Tag);
        Assert.False(collect.eating);
        Assert.Null(collect.slot_partner);
        Assert.False(collect.anim.GetBool("eat"));
        // Still 1 after the whole meal: the feeding is counted on entry and not again for each
        // step in the volume.
        Assert.Equal(1, director.partner_feeding_count);
    }

    [Fact]
    public void The_partners_fill_rises_by_0_1_a_physics_step_while_it_eats_and_its_health_by_30()
    {
        // From 0.06 the bar passes 0.96 after nine steps and would reach 1.06 on the tenth. The
        // odd start keeps the last sum clear of 1, where float rounding could add or save a step.
        var (forest, partner, _, _) = Feeding(fill: 0.06f);

        var frames = forest.FramesUntil(() => partner.Phealthbar.FillAmount >= 1f);

        // Counts physics steps by the health gained, because a frame need not hold exactly one
        // physics step. Health starts at 100, so ten steps show up as ten times HealthPerStep.
        var stays = (partner.Health - 100f) / Collect_food.HealthPerStep;
        Assert.Equal(10f, stays);
        Assert.True(frames > 0);
    }

    [Fact]
    public void Food_already_at_0_1_is_eaten_on_its_first_step_in_the_volume()
    {
        var (forest, partner, _, food) = Feeding(scale: 0.1f);

        forest.FramesUntil(() => food.IsDestroyed, 10);

        Assert.True(food.IsDestroyed);
        // A single gain in health proves that the food was gone after one step, whatever number of
        // frames the wait took.
        Assert.Equal(100f + Collect_food.HealthPerStep, partner.Health);
    }

    [Fact]
    public void Touching_water_fogs_the_view_and_leaving_it_clears_the_fog()
    {
        SceneObject water = null!;
        var forest = new Forest((s, _) =>
        {
            water = s.CreateObject("Pond");
            water.Tag = GameTags.Water;
            water.Transform.Position = new Vector3(0, 0.05f, 0);
            // The pond is solid, not a trigger, with its top at height 0.1, so the fog comes from
            // touching it. Half a second gives the squirrel time to settle on it.
            water.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);
        });

        forest.StepSeconds(0.5f);
        Assert.True(forest.Scene.Render.FogEnabled);
        Assert.Equal(new Color(160f, 188f, 221f, 150f), forest.Scene.Render.FogColor);

        // Switching the pond off ends the contact without moving the squirrel.
        water.SetActive(false);
        forest.Step(3);
        Assert.False(forest.Scene.Render.FogEnabled);
        Assert.Equal(fog.WaterFog, forest.Scene.Render.FogColor);
    }

    [Fact]
    public void With_two_waters_touched_ending_one_contact_leaves_the_fog_on_through_the_other()
    {
        SceneObject left = null!;
        var forest = new Forest((s, _) =>
        {
            // Each pond is 0.5 wide, so they cover x from -0.5 to 0 and from 0 to 0.5 and meet in
            // the middle, where the squirrel touches both.
            foreach (var x in new[] { -0.25f, 0.25f })
            {
                var w = s.CreateObject("Pond");
                w.Tag = GameTags.Water;
                w.Transform.Position = new Vector3(x, 0.05f, 0);
                w.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.1f, 1f);
                // Keeps the first pond made, the one at x -0.25; the second pass leaves the
                // variable alone.
                left ??= w;
            }
        });
        forest.StepSeconds(0.5f);
        Assert.True(forest.Scene.Render.FogEnabled);

        left.SetActive(false);
        forest.Step(3);

        // A fog that was simply switched off by any ended contact would fail here; it has to last
        // until the last water is left.
        Assert.True(forest.Scene.Render.FogEnabled);
    }

    [Fact]
    public void The_pick_and_drink_buttons_follow_food_and_water_near_the_squirrel()
    {
        SceneObject food = null!;
        SceneObject water = null!;
        var forest = new Forest((s, _) =>
        {
            food = FixtureWorld.Food(s, "Apple", new Vector3(0, 0.15f, 0.5f));
            water = s.CreateObject("Puddle");
            water.Tag = GameTags.Water;
            // The puddle reaches from x 0.5 to 0.9, so it stands beside the squirrel rather than
            // under it.
            water.Transform.Position = new Vector3(0.7f, 0.5f, 0);
            water.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
        });
        var buttons = forest.Player.GetComponent<btn>()!;

        forest.Step(3);
        Assert.True(buttons.pick.ActiveSelf);
        Assert.True(buttons.drink_button.ActiveSelf);

        // The two go in different ways, the food by moving off and the water by being switched
        // off, and either has to hide its button.
        food.Transform.Position = new Vector3(0, 0.15f, 6f);
        water.SetActive(false);
        forest.Step(3);
        Assert.False(buttons.pick.ActiveSelf);
        Assert.False(buttons.drink_button.ActiveSelf);
    }
}
