using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using static Canopy.Engine.Tests.Physics.PhysicsFixture;

namespace Canopy.Engine.Tests.Physics;

public class DeterminismTests
{
    private static float Terrain(float x, float z) => 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);

    /// <summary>
    /// Colliders that came and went before the scene was built leave the broad phase's tree with
    /// other node numbers, so it meets the same touching pairs in another order, as a process with
    /// another hash seed does. Neither the poses nor the contact hooks (their order and points) may
    /// depend on that order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Worlds_built_alike_step_to_bit_identical_poses_whatever_came_and_went_before(bool multiThreaded)
    {
        var first = Run(churn: 0, multiThreaded);
        var second = Run(churn: 9, multiThreaded);
        var third = Run(churn: 23, multiThreaded);

        Assert.Equal(first.Poses, second.Poses);
        Assert.Equal(first.Poses, third.Poses);
        Assert.Equal(first.Hooks, second.Hooks);
        Assert.Equal(first.Hooks, third.Hooks);
    }

    private static (List<string> Poses, List<string> Hooks) Run(int churn, bool multiThreaded)
    {
        var bodies = new List<Rigidbody>();
        var hooks = new List<string>();
        var f = Create(s =>
        {
            for (var i = 0; i < churn; i++)
            {
                // Far off, and gone after the first step.
                var gone = i % 2 == 0
                    ? (Collider)Box(s, "gone", new Vector3(60 + (3 * i), 5, 0), Vector3.One)
                    : Add<SphereCollider>(s, "gone", new Vector3(60 + (3 * i), 5, 0));
                if (i % 3 == 0)
                {
                    Body(gone);
                }

                s.Destroy(gone.Object);
            }

            var (v, idx) = Grid(20, 20, Terrain);
            Add<MeshCollider>(s, "terrain", Vector3.Zero, m => m.SetMesh(v, idx));

            // A large box rocking on several triangles, a small stack on it, and loose bodies.
            bodies.Add(Body(Box(s, "crate", new Vector3(1.3f, Terrain(1.3f, -0.7f) + 1.65f, -0.7f), new Vector3(2.5f)), rb => rb.Mass = 0.2f));
            bodies.Add(Body(Box(s, "on-crate", new Vector3(1.5f, 4f, -0.5f), new Vector3(0.6f))));
            bodies.Add(Body(Box(s, "food", new Vector3(-3f, 1.5f, 2f), new Vector3(0.3f))));
            bodies.Add(Body(Add<SphereCollider>(s, "nut", new Vector3(-2.6f, 2f, 2.1f), c => c.Radius = 0.25f)));
            bodies.Add(Body(Add<CapsuleCollider>(s, "log", new Vector3(4f, 1.2f, 3f), c => c.Height = 2f)));
            foreach (var b in bodies)
            {
                b.Object.AddComponent<ContactJournal>().Lines = hooks;
            }
        });
        f.World.MultiThreaded = multiThreaded;

        f.Steps(200);

        var poses = bodies.ConvertAll(b =>
        {
            var t = b.Transform;
            var p = t.Position;
            var q = t.Rotation;
            return $"{b.Object.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}";
        });
        Assert.Contains(hooks, h => h.Contains("enter crate terrain", StringComparison.Ordinal));
        return (poses, hooks);
    }

    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8");

    /// <summary>Writes every contact hook of its object, with the step and the contact point.</summary>
    private sealed class ContactJournal : Component
    {
        public List<string> Lines { get; set; } = null!;

        public override void OnContactEnter(Contact contact) => Write("enter", contact);

        public override void OnContactStay(Contact contact) => Write("stay", contact);

        public override void OnContactExit(Contact contact) => Write("exit", contact);

        private void Write(string kind, Contact contact)
        {
            var p = contact.Point;
            Lines.Add($"{Scene.Physics().StepCount} {kind} {Object.Name} {contact.Other.Object.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)}");
        }
    }
}
