/*
 * Loads the climbing forest as a player would find it and checks its clock, its sounds and what
 * Escape does. Start prepares the stored level, loads the scene, runs two frames and hands back
 * the Play_Screen, whose static Number tells whether play has been left. The sound test then walks
 * the squirrel with the Vertical axis and moves it to the pond, comparing footsteps and water
 * volume with earlier readings.
 */
using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Player;

/// <summary>The climbing forest is free practice: it sounds like the play forest and no clock fails it.</summary>
public sealed class ClimbingForestPracticeTests
{
    private readonly GameHost game = new();

    private Play_Screen Start(int storedLevel)
    {
        // Number is static and outlives a scene, so a value left by another test would otherwise
        // count as this one's result. It and the stored level are set before Load so that the
        // scene starts from them.
        Play_Screen.Number = 0;
        game.Store.SetInt(ProgressKeys.LevelLoad, storedLevel);
        game.Load(ClimbingForest.Index);
        game.Step(2);
        return game.Find<Play_Screen>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void No_clock_shows_or_runs_out_whatever_level_was_stored(int storedLevel)
    {
        var hud = Start(storedLevel);

        Assert.False(game.Named("TimerBox").ActiveInHierarchy);
        Assert.Equal("No time limit", hud.time_limit_text.Value);

        // Even a clock written nearly out by something else does not run down to a fail.
        hud.gametimer = 0.5f;
        // At 60 frames a second this is 2 s, four times what the clock has left.
        game.Step(120);
        Assert.Equal(0, Play_Screen.Number);
        Assert.Equal(0.5f, hud.gametimer);
    }

    [Fact]
    public void The_forest_has_its_ambience_and_walking_sounds_footsteps()
    {
        Start(0);
        var loops = new List<AudioSource>();
        game.Named("Soundscape").GetComponentsInChildren(loops);
        var playing = loops.Where(l => l.Loop && l.IsPlaying).Select(l => l.Clip).ToList();
        // The comparison is ordered, so the three sources must also come in this order under
        // Soundscape.
        Assert.Equal([ForestSounds.Wind, ForestSounds.Birds, ForestSounds.Water], playing);
        var water = loops.Single(l => l.Clip == ForestSounds.Water);
        var atStart = water.Volume;

        game.Step(30);
        var steps = game.Find<SquirrelFootsteps>();
        var before = steps.Count;
        var from = steps.Transform.Position;
        game.Host.SetAxis("Vertical", 1f);
        game.Step(120);
        game.Host.SetAxis("Vertical", 0f);

        var walked = Vector3.Distance(from, steps.Transform.Position);
        Assert.True(walked > 2f, $"walked {walked:0.0} m");
        // One footstep is expected per stride walked. With 3 m walked and a stride of 0.5 m that
        // is 6, and 4 to 7 are accepted, since the distance is a straight line and the count may
        // begin or end in mid-stride.
        Assert.InRange(steps.Count - before, (int)(walked / steps.stride) - 2, (int)(walked / steps.stride) + 1);

        // By the pond its water swells, as by the play forest's.
        var pond = game.Named("PondFloor").Transform.Position;
        steps.Transform.Position = ClimbingForest.Ground(pond.X + 3.5f, pond.Z) + new Vector3(0, ClimbingSquirrel.RestHeight, 0);
        game.Step(180);
        Assert.True(water.Volume > atStart + 0.2f, $"water {atStart:0.00} at the start, {water.Volume:0.00} by the pond");
    }

    [Fact]
    public void Escape_reloads_the_forest_and_leaves_the_player_in_play_not_paused()
    {
        Start(0);
        var scene = game.Scene;

        game.Host.Tap(Key.Escape);
        game.Step(3);

        Assert.NotSame(scene, game.Scene);
        // HudCanvas is looked up again here because the reload replaced the scene and its objects.
        Assert.False(game.Named("HudCanvas").FindChild("Screens/Pause")!.ActiveSelf, "the reloaded forest opened paused");
        Assert.True(game.Named("HudCanvas").FindChild("Screens/Play")!.ActiveSelf);
    }
}
