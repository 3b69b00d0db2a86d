/*
 * Pins down the transform conventions and bookkeeping: axes and Euler angles, world poses under a
 * parent, and the version, changed flag and watch counters that a pose change raises down the
 * hierarchy. Most tests build a tiny hierarchy in an empty scene and compare vectors through Near.
 * The largest one plays random operations on a forest of twelve objects and keeps a simple
 * parallel model in lists, which serves as the expected result.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Core;

public class TransformTests
{
    private static Scene NewScene() => new HeadlessHost().Load(_ => { });

    /// <summary>
    /// Compares by distance, since rotations leave small rounding errors that exact equality would
    /// reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Frame_is_left_handed_with_forward_plus_z()
    {
        var t = NewScene().CreateObject("o").Transform;
        t.Rotation = MathX.Euler(0, 90, 0);

        // Turning right by 90 degrees about up faces +X, and right becomes −Z.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitZ, Vector3.Cross(Vector3.UnitX, Vector3.UnitY));

        // LookRotation must take local +Z onto the given direction while local +Y stays up.
        var look = MathX.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitZ, look));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look));
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent.Object).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);

        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathX.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The child's offset (0, 0, 2) is scaled by 2 to (0, 0, 4), turned 90 degrees about up to
        // (4, 0, 0), then moved by the parent's (10, 0, 0).
        Near(new Vector3(14, 0, 0), child.Position);

        var before = child.Position;
        // SetParent keeps the world pose by default, so the parent's scale has to move into the
        // child's own scale, which is why LossyScale stays 2.
        child.SetParent(null);
        Near(before, child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        child.SetParent(parent);
        Near(before, child.Position);
        Near(new Vector3(0, 0, 2), child.LocalPosition);
    }

    [Fact]
    public void A_pose_change_raises_the_changed_flag_down_the_hierarchy()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent.Object).Transform;
        // New transforms start out flagged as changed, so both flags are cleared first; otherwise
        // the test would pass without the rotation.
        parent.HasChanged = false;
        child.HasChanged = false;

        parent.Rotate(Vector3.UnitY, 10);

        Assert.True(parent.HasChanged);
        Assert.True(child.HasChanged);
    }

    /// <summary>
    /// Versions, changed flags and the scene's watch count against a model that counts every
    /// change down the hierarchy at once, over random pose writes, reads, re-parenting (keeping
    /// the world pose: two changes; not keeping it: one) and watch toggles on a small forest.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Versions_and_changed_flags_count_every_change_of_an_object_or_its_ancestors(int seed)
    {
        var scene = NewScene();
        // A fixed seed makes a failing sequence repeatable.
        var rng = new Random(seed);
        var nodes = new List<Transform>();
        var parentOf = new List<int>();
        var expected = new List<int>();
        var changed = new List<bool>();
        var watched = new List<bool>();
        for (var i = 0; i < 12; i++)
        {
            // Object 0 is a root, and each later one becomes a root with a chance of one in four,
            // or else hangs below an earlier object. A parent's index is therefore lower than its
            // child's at the start, and no loop can arise.
            var p = i == 0 || rng.Next(4) == 0 ? -1 : rng.Next(i);
            nodes.Add(scene.CreateObject($"n{i}", p < 0 ? null : nodes[p].Object).Transform);
            parentOf.Add(p);
            // The model starts from the version the transform reports on creation, so it checks
            // increases and not the starting number.
            expected.Add(nodes[i].Version);
            changed.Add(true);
            watched.Add(false);
        }

        // Walks the model's parent links upward until it meets the ancestor or passes a root (-1).
        // A node counts as below itself, so Change also covers the object that was altered.
        bool Below(int node, int ancestor)
        {
            for (var n = node; n >= 0; n = parentOf[n])
            {
                if (n == ancestor)
                {
                    return true;
                }
            }

            return false;
        }

        // Recomputes the world position from local values alone, independent of anything the
        // transforms may have cached. Matrix4x4 works with row vectors, so the node's own matrix
        // comes first and each parent's is multiplied on the right.
        Vector3 WorldOf(int n)
        {
            var world = Matrix4x4.Identity;
            for (var k = n; k >= 0; k = parentOf[k])
            {
                var t = nodes[k];
                world *= MathX.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
            }

            return world.Translation;
        }

        // Applies a change of x to the model's whole subtree and returns whether it reached a
        // watched node, in which case the scene's WatchVersion has to move.
        bool Change(int x, int times)
        {
            var watchedReached = false;
            for (var n = 0; n < nodes.Count; n++)
            {
                if (Below(n, x))
                {
                    expected[n] += times;
                    changed[n] = true;
                    watchedReached |= watched[n];
                }
            }

            return watchedReached;
        }

        for (var step = 0; step < 3000; step++)
        {
            var x = rng.Next(nodes.Count);
            var watchBefore = scene.WatchVersion;
            var raises = false;
            switch (rng.Next(7))
            {
                case 0:
                    nodes[x].LocalPosition += new Vector3(0.1f, 0, 0);
                    raises = Change(x, 1);
                    break;
                case 1:
                    nodes[x].Rotate(Vector3.UnitY, 5);
                    raises = Change(x, 1);
                    break;
                case 2:
                    var p = rng.Next(-1, nodes.Count);
                    // Skips a move to the current parent, which the model has no count for, and a
                    // move below itself, which would close a loop and make Below run forever. A p
                    // of -1 means no parent.
                    if (p == parentOf[x] || (p >= 0 && Below(p, x)))
                    {
                        continue;
                    }

                    var stays = rng.Next(2) == 0;
                    nodes[x].SetParent(p < 0 ? null : nodes[p], stays);
                    parentOf[x] = p;
                    raises = Change(x, stays ? 2 : 1);
                    break;
                case 3:
                    nodes[x].HasChanged = false;
                    changed[x] = false;
                    break;
                case 4:
                    nodes[x].Watched = !watched[x];
                    watched[x] = !watched[x];
                    break;
                case 5:
                    // Reads fall between the writes at random, so a stale world position would be
                    // noticed here. The tolerance is wider because rounding builds up over
                    // thousands of steps.
                    Near(WorldOf(x), nodes[x].Position, 1e-3f);
                    break;
                default:
                    Assert.Equal(expected[x], nodes[x].Version);
                    break;
            }

            // The check goes one way: a change that reaches a watched node must move the version,
            // but the model makes no claim about the other steps.
            if (raises)
            {
                Assert.NotEqual(watchBefore, scene.WatchVersion);
            }
        }

        // The loop looks at one random node at a time and doesn't check HasChanged, so the final
        // pass compares all nodes and their flags.
        for (var n = 0; n < nodes.Count; n++)
        {
            Assert.Equal(expected[n], nodes[n].Version);
            Assert.Equal(changed[n], nodes[n].HasChanged);
            Near(WorldOf(n), nodes[n].Position, 1e-3f);
        }
    }

    [Fact]
    public void A_destroyed_object_no_longer_counts_its_old_parents_changes()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("parent").Transform;
        var child = scene.CreateObject("child", parent.Object).Transform;
        var grandchild = scene.CreateObject("grandchild", child.Object).Transform;
        grandchild.Watched = true;
        parent.LocalPosition = Vector3.One;
        var (childVersion, grandchildVersion) = (child.Version, grandchild.Version);

        scene.Destroy(child.Object);
        // Carries out the pending destruction without running a frame, so the counters read next
        // reflect nothing but the destruction.
        scene.FlushDestroyed();
        var watch = scene.WatchVersion;
        // UnitX differs from the earlier One, so this is a real pose change. Neither the destroyed
        // child nor its watched grandchild may count it.
        parent.LocalPosition = Vector3.UnitX;

        Assert.Equal(childVersion, child.Version);
        Assert.Equal(grandchildVersion, grandchild.Version);
        Assert.Equal(watch, scene.WatchVersion);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Compares rotations and not angles, because different angle triples can describe the same
        // rotation.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Rotate_about_own_axis_accumulates()
    {
        var t = NewScene().CreateObject("o").Transform;
        for (var i = 0; i < 18; i++)
        {
            t.Rotate(Vector3.UnitY, 20);
        }

        // 18 turns of 20 degrees make a full circle, so forward ends at +Z again.
        Near(Vector3.UnitZ, t.Forward, 1e-3f);
    }
}
