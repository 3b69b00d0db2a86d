/*
 * Tests the forest's sound at two levels. The ambience tests call ForestAmbience.Mix directly with
 * a position and a height, and read the wind from X and the water from Z of the result. The attack
 * and footstep tests run a whole game, drive it by key or axis, and then look at the audio's
 * record of recent sounds and at the footstep counter. Footsteps are judged against distance
 * covered, so the squirrel's speed may change within the allowed walking range.
 */
using System.Numerics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

/// <summary>The play scene's forest sounds: where the ambience swells, and footsteps that follow the ground covered.</summary>
public sealed class SoundscapeTests
{
    [Theory]
    [InlineData(-50f, 44f, 0f, 0.5f, 0.56f)] // in the pond
    [InlineData(-50f, 62f, 0f, 0.15f, 0.4f)] // a few metres from its shore
    [InlineData(-58f, -50f, 0f, 0f, 0.001f)] // the home nest, far from water
    public void Water_swells_near_the_pond_and_fades_away_from_it(float x, float z, float height, float least, float most)
    {
        var mix = ForestAmbience.Mix(new Vector3(x, 0, z), height);

        Assert.InRange(mix.Z, least, most);
        // Y keeps to one band at all three places, so only the water follows the pond.
        Assert.InRange(mix.Y, 0.15f, 0.35f);
    }

    [Fact]
    public void Each_attack_swings_with_a_swish_even_when_it_meets_nothing()
    {
        var a = new Canopy.Game.Tests.World.Autopilot(9);
        a.Wait(0.5f);
        foreach (var key in new[] { Canopy.Engine.Input.Key.Alpha1, Canopy.Engine.Input.Key.Alpha2 })
        {
            // Without clearing, the swish of the first key could still count as recent and hide a
            // silent second attack.
            a.Game.Audio.ClearRecent();
            a.Press(key);
            a.Step();
            Assert.True(a.Game.Audio.PlayedRecently(ForestSounds.Swish), $"{key} swung silently");
            Assert.False(a.Game.Audio.PlayedRecently(ForestSounds.Bite), "nothing was in reach");
            a.Wait(1f);
        }
    }

    [Fact]
    public void The_wind_grows_with_the_height_climbed()
    {
        // The position is the same in all three calls, so any difference in X comes from the
        // height argument alone.
        var ground = ForestAmbience.Mix(new Vector3(-58, 0, -50), 0f).X;
        var trunk = ForestAmbience.Mix(new Vector3(-58, 0, -50), 6f).X;
        var crown = ForestAmbience.Mix(new Vector3(-58, 0, -50), 30f).X;

        Assert.True(ground < trunk && trunk < crown, $"{ground} {trunk} {crown}");
        Assert.InRange(crown, 0.45f, 0.5f);
    }

    [Fact]
    public void Walking_sounds_a_footstep_a_stride_on_the_ground_and_standing_still_none()
    {
        var game = new GameHost();
        game.PlayLevel(0);
        // The counter is read after 30 frames, so steps sounded while the level starts are left
        // out of the comparison.
        game.Step(30);
        var steps = game.Find<SquirrelFootsteps>();
        var before = steps.Count;
        var from = steps.Transform.Position;

        game.Host.SetAxis("Vertical", 1f);
        game.Step(120);
        game.Host.SetAxis("Vertical", 0f);
        var walked = Vector3.Distance(from, steps.Transform.Position);
        var taken = steps.Count - before;
        Assert.InRange(walked, 3f, 8f);
        // The count may stray a little from the whole strides: at 6.4 strides walked, 4 to 7
        // footsteps pass.
        Assert.InRange(taken, (int)(walked / steps.stride) - 2, (int)(walked / steps.stride) + 1);
        Assert.True(game.Audio.PlayedRecently(ForestSounds.GroundSteps[0]) || game.Audio.PlayedRecently(ForestSounds.GroundSteps[1]) || game.Audio.PlayedRecently(ForestSounds.GroundSteps[2]));

        // Gives the squirrel time to come to rest after the axis is released, since a last step
        // while slowing down would otherwise break the equality below.
        game.Step(30);
        var resting = steps.Count;
        game.Step(120);
        Assert.Equal(resting, steps.Count);
    }

    [Fact]
    public void In_the_climbing_forest_the_squirrel_walks_with_footsteps_too()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        game.Step(30);
        var steps = game.Find<SquirrelFootsteps>();
        var from = steps.Transform.Position;

        game.Host.SetAxis("Vertical", 1f);
        game.Step(90);
        game.Host.SetAxis("Vertical", 0f);

        var walked = Vector3.Distance(from, steps.Transform.Position);
        Assert.InRange(walked, 2f, 8f);
        // No earlier count is subtracted here, so footsteps from the first 30 frames would be
        // included.
        Assert.InRange(steps.Count, (int)(walked / steps.stride) - 2, (int)(walked / steps.stride) + 1);
        // Either set of sounds is accepted; one recently played sound from the ground or the bark
        // steps is enough.
        Assert.Contains(ForestSounds.GroundSteps.Concat(ForestSounds.BarkSteps), game.Audio.PlayedRecently);
    }
}
