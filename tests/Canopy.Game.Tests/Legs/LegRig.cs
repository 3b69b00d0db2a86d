/*
 * Builds a small scene holding one leg with an IKChain, and gives tests the handles to drive it
 * and read it back. Build creates the objects and returns the finished rig; a test then sets a
 * target with Aim, runs frames with Step and reads Angles, FootPosition or the collected log
 * lines. A new target shows in the joints only once the host has run frames.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Game.Tests.Legs;

/// <summary>
/// A planar leg on a headless host: hinges one unit apart along +X from the leg object, each
/// turning about the leg's Z axis through its own origin, and a foot tip one unit past the last.
/// </summary>
internal sealed class LegRig
{
    private LegRig(HeadlessHost host, SceneObject leg, IKChain chain, JointHinge[] joints, SceneObject foot, List<(LogLevel Level, string Text)> lines)
    {
        Host = host;
        Leg = leg;
        Chain = chain;
        Joints = joints;
        Foot = foot;
        Lines = lines;
    }

    public HeadlessHost Host { get; }

    public SceneObject Leg { get; }

    public IKChain Chain { get; }

    public JointHinge[] Joints { get; }

    public SceneObject Foot { get; }

    public List<(LogLevel Level, string Text)> Lines { get; }

    public Vector3 FootPosition => Foot.Transform.Position;

    /// <summary>Builds the rig; <paramref name="configure"/> runs inside the scene build, before creation hooks.</summary>
    public static LegRig Build(int jointCount, Action<Scene, IKChain, JointHinge[]>? configure = null, float scale = 1f)
    {
        var lines = new List<(LogLevel, string)>();
        var host = new HeadlessHost(log: new Log { MinimumLevel = LogLevel.Debug }) { FrameTime = 0.02f };
        // The sink is attached before the scene loads, so messages written while loading are
        // collected too.
        host.Log.AddSink((level, text) => lines.Add((level, text)));
        SceneObject leg = null!;
        SceneObject foot = null!;
        IKChain chain = null!;
        var joints = new JointHinge[jointCount];
        host.Load(s =>
        {
            leg = s.CreateObject("leg");
            leg.Transform.LocalScale = new Vector3(scale);
            chain = leg.AddComponent<IKChain>();
            var parent = leg;
            // Each joint is a child of the one before, so turning one carries along everything
            // after it. With three joints and scale 1 they sit at x = 0, 1 and 2, and the foot at
            // 3.
            for (var i = 0; i < jointCount; i++)
            {
                var j = s.CreateObject("joint" + i, parent);
                j.Transform.LocalPosition = i == 0 ? Vector3.Zero : Vector3.UnitX;
                joints[i] = j.AddComponent<JointHinge>();
                joints[i].root = leg;
                joints[i].rotMode = rotationAxisMode.RootZ;
                parent = j;
            }

            foot = s.CreateObject("foot", parent);
            foot.Transform.LocalPosition = Vector3.UnitX;
            chain.joints = joints;
            chain.endEffector = foot;
            // These defaults are set before configure runs, so a test can replace them.
            chain.tolerance = 100f;
            chain.minChangePerIteration = 1f;
            chain.singularityRadius = 100f;
            configure?.Invoke(s, chain, joints);
        });
        return new LegRig(host, leg, chain, joints, foot, lines);
    }

    public void Aim(Vector3 position, bool grounded = true) => Chain.setTarget(new TargetInfo(position, Vector3.UnitY, grounded));

    public void Step(int frames = 1) => Host.Step(frames);

    public float[] Angles() => [.. Joints.Select(j => j.getCurrentAngle())];

    /// <summary>
    /// Counts log lines since the rig was built, matching case exactly; a line holding the fragment
    /// twice counts once.
    /// </summary>
    public int CountLines(string fragment) => Lines.Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
