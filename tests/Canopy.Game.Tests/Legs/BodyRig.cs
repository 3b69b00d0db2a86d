/*
 * Builds a walking body with jointed legs, for tests that need real stepping and solving without a
 * window. Build creates the scene inside the host's load callback: floor, body, step manager and
 * one hinge chain per leg, wired together, with the caller's changes applied last. Tests then
 * drive it with Step or Walk, and read the legs, the manager or the captured log lines. The body
 * is moved only by setting its position, so the test decides its speed.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;

namespace Canopy.Game.Tests.Legs;

/// <summary>
/// A four-legged body on a headless host, 0.4 above a floor whose top is at −0.02. Each leg has a
/// hip that swings about the body's up axis, a hip and a knee that bend about its forward axis,
/// two 0.35 segments and a foot tip, reaching out sideways from hips at (±0.2, ±0.25).
/// </summary>
internal sealed class BodyRig
{
    /// <summary>
    /// Tests can compare foot heights with this. The body starts at y = 0.4, which is 0.42 above
    /// it.
    /// </summary>
    public const float FloorTop = -0.02f;

    private BodyRig(HeadlessHost host, SceneObject body, IKStepper[] legs, IKStepManager manager, List<string> lines)
    {
        Host = host;
        Body = body;
        Legs = legs;
        Manager = manager;
        Lines = lines;
    }

    public HeadlessHost Host { get; }

    public SceneObject Body { get; }

    /// <summary>Front left, front right, back left, back right.</summary>
    public IKStepper[] Legs { get; }

    public IKStepManager Manager { get; }

    /// <summary>
    /// Grows for the rig's whole life, from loading onwards, so counts taken from it are running
    /// totals.
    /// </summary>
    public List<string> Lines { get; }

    /// <summary>
    /// Leg count may be 0 to 4, because the layout table has four entries. The configure action
    /// sees the finished wiring, so whatever it sets overrides the defaults here.
    /// </summary>
    public static BodyRig Build(Action<Scene, IKStepper[], IKStepManager>? configure = null, bool floor = true, int legCount = 4)
    {
        var lines = new List<string>();
        var host = new HeadlessHost(log: new Log { MinimumLevel = LogLevel.Debug }) { FrameTime = 0.02f };
        // Attached before Load so that messages written while the scene is being set up are
        // captured as well.
        host.Log.AddSink((_, text) => lines.Add(text));
        SceneObject body = null!;
        var legs = new IKStepper[legCount];
        IKStepManager manager = null!;
        host.Load(s =>
        {
            if (floor)
            {
                var ground = s.CreateObject("floor");
                // The box is 1 high and placed by its centre, so the centre goes half a unit below
                // the wanted top: −0.52 for a top at −0.02.
                ground.Transform.Position = new Vector3(0, FloorTop - 0.5f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            }

            body = s.CreateObject("body");
            body.Transform.Position = new Vector3(0, 0.4f, 0);
            var stand = body.AddComponent<TestBody>();
            manager = body.AddComponent<IKStepManager>();
            manager.spider = stand;
            manager.maxStepTime = 0.2f;
            manager.stepTimePerVelocity = 0.1f;

            (string Name, float Side, float Z)[] layout = [("front left", -1, 0.25f), ("front right", 1, 0.25f), ("back left", -1, -0.25f), ("back right", 1, -0.25f)];
            for (var i = 0; i < legCount; i++)
            {
                legs[i] = BuildLeg(s, body, stand, layout[i].Name, layout[i].Side, layout[i].Z);
            }

            manager.ikSteppers = [.. legs];
            // Diagonal legs share a group: front left with back right, front right with back left.
            // With fewer legs the groups are not set, since these indexes would not exist.
            if (legCount == 4)
            {
                manager.gaitGroupA = [legs[0], legs[3]];
                manager.gaitGroupB = [legs[1], legs[2]];
            }

            configure?.Invoke(s, legs, manager);
        });
        return new BodyRig(host, body, legs, manager, lines);
    }

    /// <summary>
    /// Builds one leg as a line of nested objects, so turning a hinge carries everything beyond it.
    /// It starts straight out sideways with its foot 0.7 from the hip. From 0.42 above the floor a
    /// fully stretched leg touches down 0.56 out, as 0.7² − 0.42² = 0.56².
    /// </summary>
    private static IKStepper BuildLeg(Scene s, SceneObject body, TestBody stand, string name, float side, float z)
    {
        var leg = s.CreateObject(name, body);
        leg.Transform.LocalPosition = new Vector3(0.2f * side, 0, z);
        var chain = leg.AddComponent<IKChain>();
        var stepper = leg.AddComponent<IKStepper>();

        // Swing and lift sit at the same point, one inside the other, which gives the hip two axes
        // from two single-axis hinges.
        var yaw = Hinge(s, leg, "hip swing " + name, Vector3.Zero, body, rotationAxisMode.RootY, 45f);
        var lift = Hinge(s, yaw.Object, "hip lift " + name, Vector3.Zero, body, rotationAxisMode.RootZ, 90f);
        var knee = Hinge(s, lift.Object, "knee " + name, new Vector3(0.35f * side, 0, 0), body, rotationAxisMode.RootZ, 150f);
        var foot = s.CreateObject("foot " + name, knee.Object);
        foot.Transform.LocalPosition = new Vector3(0.35f * side, 0, 0);

        // Order matters: hinges are listed from the root outwards, matching the nesting above.
        chain.joints = [yaw, lift, knee];
        chain.endEffector = foot;
        chain.tolerance = 1000f;
        chain.minChangePerIteration = 10f;
        chain.singularityRadius = 100f;

        stepper.spider = stand;
        stepper.stepLayer = Layers.Mask(Layers.Default);
        stepper.stepCooldown = 0.05f;
        stepper.stopSteppingAfterSecondsStill = 0.5f;
        stepper.stepHeight = 10f;
        stepper.stepAnimation = StepCurve.Arch();
        stepper.defaultOffsetHeight = -0.5f;
        stepper.lastResortHeight = 0.5f;
        stepper.radius = 0.05f;
        stepper.rayFrontalLength = 1f;
        stepper.rayTopFocalPoint = new Vector3(0, 1f, 0);
        stepper.rayOutwardsOriginOffset = 0.5f;
        stepper.rayOutwardsEndOffset = 0.5f;
        stepper.downRayHeight = 2f;
        stepper.downRayDepth = 2f;
        stepper.rayBottomFocalPoint = new Vector3(0, -1f, 0);
        stepper.rayInwardsEndOffset = 0.5f;
        return stepper;
    }

    /// <summary>
    /// Limits are symmetric about the starting pose. The axis is chosen relative to root, the body,
    /// and not to the parent hinge.
    /// </summary>
    private static JointHinge Hinge(Scene s, SceneObject parent, string name, Vector3 at, SceneObject root, rotationAxisMode mode, float limit)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var hinge = o.AddComponent<JointHinge>();
        hinge.root = root;
        hinge.rotMode = mode;
        hinge.minAngle = -limit;
        hinge.maxAngle = limit;
        return hinge;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Moves the body by <paramref name="delta"/> before each of <paramref name="frames"/> frames.</summary>
    public void Walk(Vector3 delta, int frames, Action? afterEachFrame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Body.Transform.Position += delta;
            Host.Step();
            afterEachFrame?.Invoke();
        }
    }

    public int CountLines(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
