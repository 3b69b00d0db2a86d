/*
 * Checks that the care buttons show the right shortcuts and drive the player's actions. Controls
 * builds a forest with a partner, a video service and food, then returns the buttons by name. The
 * second test is one running story whose steps share the player and the store, so their order
 * matters: a nut must be bought before it can be eaten, and the coin total at the end counts every
 * purchase and reward before it.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Services;
using Canopy.Engine.UI;
using Canopy.Game.Content;
using Canopy.Game.Tests.Creatures;

namespace Canopy.Game.Tests.Player;

public class CareControlsTests
{
    private static (Forest Forest, Dictionary<string, Button> Buttons, Partner Partner) Controls()
    {
        // Filled in by the callback while the Forest is being constructed, so it is set by the
        // time it is returned.
        Partner partner = null!;
        var forest = new Forest(
            (s, f) =>
            {
                partner = FixturePartner.Build(s, new Vector3(0, 0, 20f));
                var video = s.CreateObject("Video").AddComponent<RewardedVideo>();
                CareControls.Build(UiKit.Canvas(s, "Care"), f.Player, video);
                FixtureWorld.Food(s, "Acorn", new Vector3(0, 0.15f, 0.5f));
            },
            level: 4);
        var list = new List<Button>();
        forest.Named("CareControls").GetComponentsInChildren(list);
        // Names must be unique, as ToDictionary throws on a duplicate.
        return (forest, list.ToDictionary(b => b.Name), partner);
    }

    [Fact]
    public void Every_care_action_has_a_button_with_its_shortcut()
    {
        var (_, buttons, _) = Controls();

        var expected = new Dictionary<string, Key>
        {
            ["Pick"] = Key.F, ["Eat"] = Key.E, ["Drink"] = Key.Q, ["Attack"] = Key.Alpha1, ["Bite"] = Key.Alpha2,
            ["Partner"] = Key.P, ["BuyNut"] = Key.N, ["EatNut"] = Key.J, ["Video"] = Key.G,
        };
        foreach (var (name, key) in expected)
        {
            Assert.Equal(key, buttons[name].ShownShortcut);
        }
    }

    [Fact]
    public void The_buttons_run_the_squirrels_actions_and_show_only_when_its_rules_show_them()
    {
        var (forest, buttons, partner) = Controls();
        var p = forest.Player;
        // Coins are stored before the first steps so that buying a nut is affordable when the
        // buttons are tried.
        forest.Store.SetInt(ProgressKeys.Coins, 100);
        forest.Step(3);

        // Click returns false for a hidden button, so its result tests visibility as well as the
        // action.
        Assert.False(buttons["Eat"].Click(), "nothing held: the eat button is hidden");
        Assert.True(buttons["Pick"].Click(), "food is near: the pick button shows");
        Assert.True(p.Pickup);
        Assert.True(buttons["Partner"].Click());
        Assert.True(partner.IsWith_Player);
        Assert.True(buttons["BuyNut"].Click());
        Assert.Equal(1, forest.Store.GetInt(ProgressKeys.Nuts));
        Assert.True(buttons["EatNut"].Click());
        Assert.Equal(GamePlayer.StartHealth + GamePlayer.NutHealth, forest.StoredHealth);

        Assert.True(buttons["Attack"].Click());
        Assert.True(p.anim.GetBool("attack"));
        // Steps just past the pose's length, by which time the attack flag must have cleared
        // itself.
        forest.StepSeconds(CareControls.AttackPose + 0.05f);
        Assert.False(p.anim.GetBool("attack"));

        Assert.True(buttons["Video"].Click());
        forest.StepSeconds(3.2f);
        // The starting 100 coins, less one nut, plus one video reward.
        Assert.Equal(100 - GamePlayer.NutPrice + GamePlayer.VideoCoins, forest.Store.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, forest.Host.Log.ErrorCount);
    }
}
