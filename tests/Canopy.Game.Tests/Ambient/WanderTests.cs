/*
 * Runs the same checks on two wander scripts, Random_Move and randommove, which give a
 * NavMeshAgent random destinations on the first navigation area. Fixture bakes the ground, places
 * the animal and adds the script under test; the start position decides whether a search can
 * succeed, since only the strip beyond x = 105 qualifies.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Game;

namespace Canopy.Game.Tests.Ambient;

public class WanderTests
{
    /// <summary>Ground from x = −20 to 120; only the strip beyond x = 105 is the first navigation area.</summary>
    private static readonly NavBakeSettings Ground = new()
    {
        Min = new Vector3(-20f, -2f, -20f),
        Max = new Vector3(120f, 8f, 20f),
        Areas = [new NavAreaVolume(new Vector3(-21f, -1f, -21f), new Vector3(105f, 1f, 21f), 3)],
    };

    private static (HeadlessHost Host, SceneObject Animal, NavMeshAgent Agent) Fixture(Type wander, Vector3 at)
    {
        // One physics step per frame.
        var host = new HeadlessHost { FrameTime = 0.02f };
        // A fixed seed makes the random destinations repeat from run to run, so the comparison of
        // two destinations cannot fail by chance.
        host.Engine.Services.SeedRandom(7);
        SceneObject? animal = null;
        host.Load(s =>
        {
            s.Navigation().Bake(Ground, new FlatGround());
            animal = s.CreateObject("deer");
            animal.Transform.Position = at;
            animal.AddComponent<NavMeshAgent>().Speed = 0f; // keeps any path it gets
            animal.AddComponent((Component)Activator.CreateInstance(wander)!);
        });
        return (host, animal!, animal!.GetComponent<NavMeshAgent>()!);
    }

    [Theory]
    [InlineData(typeof(Random_Move))]
    [InlineData(typeof(randommove))]
    public void A_new_destination_is_chosen_only_when_the_agent_has_no_path(Type wander)
    {
        var (host, _, agent) = Fixture(wander, new Vector3(112f, 0f, 0f));

        host.Step();
        Assert.True(agent.HasPath);
        var first = agent.Destination;
        Assert.True(first.X >= 105f, $"destination {first} is on the first area only");

        // Fifty more physics steps, one second, in which a script that ignored the existing path
        // would have replaced the destination.
        host.Step(50);
        Assert.Equal(first, agent.Destination);

        agent.ResetPath();
        host.Step();
        Assert.True(agent.HasPath);
        Assert.NotEqual(first, agent.Destination);
    }

    [Theory]
    [InlineData(typeof(Random_Move))]
    [InlineData(typeof(randommove))]
    public void A_failed_search_is_tried_again_in_the_next_physics_step(Type wander)
    {
        // Every random point near the origin is more than 50 units from the first area.
        var (host, animal, agent) = Fixture(wander, Vector3.Zero);
        host.Step(100);
        Assert.False(agent.HasPath);

        // Moves the animal onto the strip; a single step must then be enough, so a failed search
        // may not impose a pause before the next.
        animal.Transform.Position = new Vector3(112f, 0f, 5f);
        host.Step();

        Assert.True(agent.HasPath);
        Assert.True(agent.Destination.X >= 105f);
    }
}
