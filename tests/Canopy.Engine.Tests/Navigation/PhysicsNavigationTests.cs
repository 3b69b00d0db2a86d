/*
 * Covers the whole route from physics colliders to a walking agent, with a triangle mesh floor and
 * box bricks in place of the analytic world. Loading only builds the scene; the first step starts
 * Baker, which bakes from physics, and queries or destinations make sense only after that. The
 * test then samples the result and walks the agent round the wall.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;
using Canopy.Engine.Physics;

namespace Canopy.Engine.Tests.Navigation;

public sealed class PhysicsNavigationTests
{
    [Fact]
    public void Agent_walks_round_a_wall_of_box_colliders_on_a_mesh_floor()
    {
        var host = new HeadlessHost();
        NavMeshAgent agent = null!;
        host.Load(scene =>
        {
            var floor = scene.CreateObject("floor").AddComponent<MeshCollider>();
            // One-unit squares from −12 to 12, matching the horizontal bounds in
            // NavFixture.Settings.
            var (vertices, indices) = Floor(24, 24f);
            floor.SetMesh(vertices, indices);

            // A wall of 1-unit boxes across x = 0 from z = −6 to 6.
            for (var z = -5.5f; z <= 5.5f; z += 1f)
            {
                // Twelve bricks, each 1 unit long, centred from −5.5 to 5.5, so they touch and end
                // at z = ±6.
                var brick = scene.CreateObject("brick");
                brick.Transform.Position = new Vector3(0f, 1f, z);
                brick.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 1f);
            }

            // A creature standing in the open must not leave a hole in the floor.
            var cow = scene.CreateObject("cow");
            cow.Transform.Position = new Vector3(-4f, 0.5f, -4f);
            cow.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            // The Rigidbody is what sets the creature apart from the bricks, which have only
            // colliders.
            cow.AddComponent<Rigidbody>().IsKinematic = true;

            scene.CreateObject("baker").AddComponent<Baker>();
            var o = scene.CreateObject("walker");
            o.Transform.Position = new Vector3(-4f, 0f, 1f);
            agent = o.AddComponent<NavMeshAgent>();
        });
        // Runs the baker's OnStart; without this step the navigation would still be unbaked.
        host.Step();
        var nav = host.Scene.Navigation();
        Assert.True(nav.IsBaked);
        // The tiny radius accepts only floor directly below the creature, not a neighbouring cell
        // beside a hole.
        Assert.True(nav.SamplePosition(new Vector3(-4f, 0f, -4f), out var underCow, 0.01f, NavAreas.All), "the creature left no hole");
        Assert.Equal(0f, underCow.Position.Y, 3);
        // Free ground starts 0.25 + 0.4 = 0.65 from the wall's middle, beyond this radius of 0.3.
        Assert.False(nav.SamplePosition(new Vector3(0f, 0f, 0f), out _, 0.3f, NavAreas.All), "the wall is not walkable");

        var goal = new Vector3(4f, 0f, 1f);
        Assert.True(agent.SetDestination(goal));
        var trail = new List<Vector3>();
        Assert.True(host.StepUntil(() =>
        {
            trail.Add(agent.Transform.Position);
            return !agent.HasPath;
        }));

        Assert.Equal(0f, Vector3.Distance(goal, agent.Transform.Position), 2);
        Assert.DoesNotContain(trail, p => MathF.Abs(p.X) < 0.25f + 0.3f && MathF.Abs(p.Z) < 6f + 0.3f);
        // Avoiding the wall's band is not enough; the agent must also have passed one of its ends.
        Assert.Contains(trail, p => MathF.Abs(p.Z) > 6f);
        Assert.All(trail, p => Assert.Equal(0f, p.Y, 3));
    }

    /// <summary>A flat square grid at y = 0 whose triangles face up.</summary>
    private static (Vector3[] Vertices, int[] Indices) Floor(int cells, float size)
    {
        // A row of 24 cells needs 25 vertices, so this is also the index stride from one row to
        // the next.
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // Centres the grid on the origin: with 24 cells over 24 units, index 0 gives −12
                // and index 24 gives 12.
                vertices[(z * n) + x] = new Vector3((x * size / cells) - (size / 2), 0f, (z * size / cells) - (size / 2));
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var i = (z * n) + x;
                // Two triangles per cell, both wound +Z edge before +X edge. The cross product Z ×
                // X is +Y, which makes them face up; swapping two indices would turn a triangle
                // over.
                indices.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        }

        return (vertices, indices.ToArray());
    }

    /// <summary>Bakes once the scene runs, when every collider has joined the physics world.</summary>
    private sealed class Baker : Component
    {
        public override void OnStart() => Scene.Navigation().BakeFromPhysics(NavFixture.Settings);
    }
}
