using System.Numerics;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Rendering;

namespace Canopy.Window.Tests;

/// <summary>Groups made ahead of play: the draws of the prepared drawers allocate nothing in their first frame.</summary>
public sealed class InstanceGroupsTests
{
    [Fact]
    public void Prepared_groups_take_their_first_frames_draws_without_allocating()
    {
        var groups = new InstanceGroups();
        var tail = new Mesh("tail");
        var fur = new Material("fur");
        var bark = new Material("bark");
        groups.BeginPrepare();
        for (var i = 0; i < 9; i++)
        {
            groups.Prepare(tail, i < 6 ? fur : bark, mirrored: i % 3 == 0, twoSided: false, receive: true);
        }

        // Warm the calls themselves, then a frame of exactly the prepared draws.
        groups.BeginFrame();
        groups.BeginFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 9; i++)
        {
            groups.Add(tail, i < 6 ? fur : bark, Matrix4x4.Identity, i % 3 == 0, false, true);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(4, groups.Active.Count);
        Assert.Equal(9, groups.Active.Sum(g => g.Count));

        // A key never prepared still works: it is made when first drawn.
        groups.Add(tail, fur, Matrix4x4.Identity, false, true, true);
        Assert.Equal(5, groups.Active.Count);
    }
}
