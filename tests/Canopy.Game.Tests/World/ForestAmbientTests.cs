/*
 * Checks the forest's background animals: the "Ambient" group must hold every behaviour looked for
 * here, and a player coming close must set an animal moving. The one test moves the fixture's
 * player and then runs the shared host, so it leaves the scene changed for whatever uses that
 * fixture instance next.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Navigation;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class ForestAmbientTests(ForestFixture forest) : IClassFixture<ForestFixture>
{
    [Fact]
    public void The_forest_animals_go_about_their_business_and_none_is_a_target()
    {
        var ambient = forest.World.Root.FindChild("Ambient")!;
        // Children whose names end in "Route" are dropped, so the tag check below would fail only
        // for the remaining objects.
        var animals = ambient.Transform.Children.Select(c => c.Object).Where(o => !o.Name.EndsWith("Route", StringComparison.Ordinal)).ToList();
        Assert.Contains(animals, a => a.GetComponent<ScriptSwitcher>() is not null);
        Assert.Contains(animals, a => a.GetComponent<PatrolBehavior>() is not null);
        Assert.Contains(animals, a => a.GetComponent<Ant>() is not null);
        Assert.All(animals, a => Assert.Equal(Tags.Untagged, a.Tag));

        var walker = ambient.FindChild("MeadowSquirrel")!;
        var cow = animals.First(a => a.GetComponent<ScriptSwitcher>() is not null);
        var cowStart = cow.Transform.Position;
        var walkerStart = walker.Transform.Position;

        // The squirrel comes up to the cow: it wakes and trots off over the walkable ground.
        forest.Player.Transform.Position = cowStart + new Vector3(3f, 0f, 0f);
        // Start positions are read before these four simulated seconds; the distances below are
        // measured from them.
        forest.Host.StepSeconds(4f);

        Assert.True(Vector3.Distance(walkerStart, walker.Transform.Position) > 2f, "the meadow squirrel stays put");
        Assert.True(cow.GetComponent<randommove>()!.Enabled);
        Assert.True(cow.GetComponent<NavMeshAgent>()!.Enabled);
        Assert.True(Vector3.Distance(cowStart, cow.Transform.Position) > 1f, "the alerted cow stays put");
    }
}
