using System.Numerics;
using Canopy.Engine.Physics;
using Canopy.Engine.Physics.Internal;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class JitterReserveTests
{
    /// <summary>
    /// The sizes are given through Jitter2's private fields; another Jitter2 build that renamed
    /// one would quietly bring back garbage in every frame. Every member is looked up here, by
    /// making a world with a static and a moving body and stepping it.
    /// </summary>
    [Fact]
    public void Every_collection_it_sizes_is_found_in_the_Jitter2_we_ship()
    {
        var f = Create(s =>
        {
            Box(s, "floor", Vector3.Zero, new Vector3(10, 1, 10));
            Body(Box(s, "crate", new Vector3(0, 2, 0), Vector3.One));
        });
        f.Steps(10);

        Assert.Equal(2, f.World.BodyCount);
        Assert.Empty(JitterReserve.Missing);
    }
}
