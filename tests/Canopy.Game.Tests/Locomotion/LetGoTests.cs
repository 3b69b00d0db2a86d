using System.Numerics;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>Space held on any climbable surface brings the squirrel down to the ground.</summary>
public class LetGoTests
{
    [Theory]
    [InlineData("branch")]
    [InlineData("trunk")]
    [InlineData("wall")]
    public void Holding_space_on_a_climbed_surface_brings_the_squirrel_to_the_ground(string surface)
    {
        var w = surface switch
        {
            // Sitting on top of a level branch 3 m up: gravity alone would keep it there.
            "branch" => new ClimbWorld(
                s => ForestProps.Branch(s, ForestProps.Trunk(s, "Trunk", Vector3.Zero, 0.5f, 8f), 3f, 0f, 4f, 0.3f, tilt: 0f),
                start: new Vector3(0, 3.3f + ClimbingSquirrel.RestHeight, 2.5f)),
            "trunk" => new ClimbWorld(s => ForestProps.Trunk(s, "Trunk", new Vector3(0, -0.8f, 3.5f), 0.8f, 14f)),
            _ => new ClimbWorld(s => ForestProps.Wall(s, "Wall", new Vector3(0, 5f, 3f), new Vector3(12f, 10f, 0.6f), 0f)),
        };

        if (surface == "branch")
        {
            w.Step(50);
        }
        else
        {
            w.Push(1f);
            Assert.True(w.Host.StepUntil(() => w.Position.Y > 3f, 400), $"never climbed: {w.Position}");
            w.Push(0f);
        }

        var before = w.Position;
        Assert.True(before.Y > 3f, $"not up on the {surface}: {before}");

        // A short hold is enough: the fall goes on to the ground once started.
        w.Host.Hold(Key.Space);
        w.Step(20);
        w.Host.Release(Key.Space);
        Assert.True(w.Spider.IsLettingGo);
        Assert.True(w.Host.StepUntil(() => !w.Spider.IsLettingGo, 300), $"still falling at {w.Position}");
        w.Step(25);

        Assert.InRange(w.Position.Y, ClimbingSquirrel.RestHeight - 0.08f, ClimbingSquirrel.RestHeight + 0.08f);
        Assert.True(w.Up.Y > 0.97f, $"not upright: {w.Up}");
        Assert.Equal(0, w.Squirrel.Body.PassThroughLayers);
    }

    [Fact]
    public void Let_go_on_a_seam_of_the_terrain_ends_on_landing_and_the_next_trunk_is_climbed()
    {
        // The climbing forest's start lies on a grid line of its terrain mesh, where a ray down meets no
        // triangle: the let-go never saw its landing, and for six seconds the squirrel walked through trunks.
        var game = new GameHost();
        game.Load(2);
        game.Step(30);
        var spider = game.Find<Spider>();
        game.Host.Tap(Key.Space);
        game.Step();
        Assert.True(spider.IsLettingGo);

        Assert.True(game.FramesUntil(() => !spider.IsLettingGo, 60) > 0, "the let-go never landed");
        Assert.Equal(0, spider.GetComponent<Canopy.Engine.Physics.Rigidbody>()!.PassThroughLayers);
    }
}
