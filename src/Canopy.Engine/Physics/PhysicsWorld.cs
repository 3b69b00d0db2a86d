using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Canopy.Engine.Physics;

/// <summary>
/// The physics of one scene, on a Jitter2 world; reached with <see cref="ScenePhysics.Physics"/> and
/// made on first use. Each fixed step (<see cref="FixedStep"/>, after every component's physics-step
/// hook) runs, in order:
/// <list type="number">
/// <item>poses that code changed since the last step (seen through <see cref="Transform.Version"/>)
/// go into the bodies, and forces added since then are applied;</item>
/// <item>Jitter2 steps (gravity <see cref="Gravity"/>);</item>
/// <item>dynamic bodies' new poses are written to their transforms;</item>
/// <item>the contact phase: exits owed by colliders that left the world, then trigger enter/stay/exit
/// from overlap tests of every trigger volume, then contact enter/stay/exit from the solver's
/// contacts (see <see cref="Collider"/> for who receives them).</item>
/// </list>
/// Queries (<see cref="Raycast"/>, <see cref="SphereCast"/> and their all-hits forms) see the world
/// as of the last step plus colliders added since; call <see cref="SyncTransforms"/> first to make
/// them see objects moved since then. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>Friction of static colliders' bodies (bodies use <see cref="Rigidbody.Friction"/>).</summary>
    internal const float StaticFriction = 0.5f;

    private readonly World world;
    private readonly List<BodySlot> slots = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Collider> gathered = [];
    private readonly List<Collider> rehome = [];
    private readonly Action<Arbiter> onBeginCollide;
    private readonly Action<Arbiter> onEndCollide;
    private bool disposed;
    private float lastDt = 0.02f;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        // Jitter2 otherwise solves contacts in the order its broad phase met the pairs, and that
        // order comes from a hash set whose hashes are seeded per process: the same scene then
        // rests differently from run to run. The deterministic mode sorts them by shape id first.
        world = new World
        {
            Gravity = new Vector3(0, -9.81f, 0).ToJ(),
            BroadPhaseFilter = new TriggerBroadPhaseFilter(),
            SolveMode = SolveMode.Deterministic,
        };
        JitterReserve.World(world);
        onBeginCollide = OnBeginCollide;
        onEndCollide = OnEndCollide;
        rayPre = PreFilter;
        rayPost = RayPostFilter;
        sweepPre = PreFilter;
        sweepPost = SweepPostFilter;
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether queries with <see cref="QueryTriggers.UseGlobal"/> report trigger volumes. Default true.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Steps on Jitter2's worker threads. Off by default: worlds of this size step faster on one.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Solver sub-steps per fixed step (1 or more).</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>A kinematic body whose transform moved farther than this in one step jumps instead of sweeping.</summary>
    public float TeleportDistance { get; set; } = 1f;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world: one per enabled <see cref="Rigidbody"/> and one per static collider.</summary>
    public int BodyCount => slots.Count;

    internal World Jitter => world;

    public void FixedStep(float dt)
    {
        if (disposed || !(dt > 0f))
        {
            return;
        }

        lastDt = dt;
        SyncBodies(dt, stepping: true);
        world.Step(dt, MultiThreaded);
        StepCount++;
        WriteBackPoses();
        RunContactPhase();
    }

    public void FrameEnd()
    {
    }

    /// <summary>
    /// Puts every pose that code changed since the last step into the bodies now, so that queries
    /// see it. Kinematic bodies jump there (they are swept only by the step itself).
    /// </summary>
    public void SyncTransforms()
    {
        if (!disposed)
        {
            SyncBodies(lastDt, stepping: false);
        }
    }

    /// <summary>
    /// Puts the pose code gave <paramref name="body"/>'s object since the last step into that body
    /// now, so that queries see it there; every other body waits for the step. A dynamic body is
    /// placed at once, as by <see cref="SyncTransforms"/>, at the cost of one body instead of all.
    /// </summary>
    public void SyncTransform(Rigidbody body)
    {
        if (disposed || body.Slot is not { } slot)
        {
            return;
        }

        var t = slot.Anchor.Transform;
        if (t.Version != slot.Version)
        {
            MoveBody(slot, t, stepping: false);
        }

        var cols = slot.Colliders;
        for (var j = 0; j < cols.Count; j++)
        {
            var c = cols[j];
            if (c.Transform.Version != c.SyncedVersion)
            {
                RefreshCollider(c, slot);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var slot in slots)
        {
            foreach (var c in slot.Colliders)
            {
                c.Slot = null;
                c.Shapes.Clear();
            }

            if (slot.Owner is { } rb)
            {
                rb.Slot = null;
            }
        }

        slots.Clear();
        triggers.Clear();
        world.Dispose();
    }
}
