/*
 * Runs the climbing forest in the full game host: it loads the scene by its index, pushes the
 * squirrel forward with shift held for 240 frames, then reloads through escape.
 */
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

public class ClimbingForestTests
{
    [Fact]
    public void The_forest_loads_by_number_runs_cleanly_and_escape_reloads_it()
    {
        var game = new GameHost();
        var scene = game.Load(ClimbingForest.Index);
        Assert.True(game.Engine.Input.CursorLocked);

        var spider = game.Find<Spider>();
        var start = spider.Transform.Position;
        game.Host.SetAxis(InputAxes.Vertical, 1f);
        game.Host.Hold(Key.LeftShift);
        game.Step(240);
        Assert.True(System.Numerics.Vector3.Distance(start, spider.Transform.Position) > 10f);
        Assert.Equal(0, game.Host.Log.ErrorCount);
        Assert.Equal(0, game.Host.Log.WarningCount);

        game.Host.Tap(Key.Escape);
        game.Step();
        // A different object with the same index tells a reload from a scene that merely stayed.
        Assert.NotSame(scene, game.Scene);
        Assert.Equal(ClimbingForest.Index, game.Scene.Index);
    }
}
