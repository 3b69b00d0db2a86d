using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Navigation;

namespace Canopy.Engine.Tests.Navigation;

/// <summary>A headless scene with a baked box world and one agent.</summary>
internal sealed class NavFixture
{
    public static readonly NavBakeSettings Settings = new()
    {
        Min = new Vector3(-12f, -2f, -12f),
        Max = new Vector3(12f, 8f, 12f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        AgentHeight = 1.6f,
        MaxStepHeight = 0.4f,
        MaxSlope = 40f,
    };

    public NavFixture(BoxWorld? world, Vector3 agentAt, NavBakeSettings? settings = null)
    {
        Host = new HeadlessHost();
        Host.Load(scene =>
        {
            Nav = scene.Navigation();
            if (world is not null)
            {
                Nav.Bake(settings ?? Settings, world);
            }

            Object = scene.CreateObject("agent");
            Object.Transform.Position = agentAt;
            Agent = Object.AddComponent<NavMeshAgent>();
        });
    }

    public HeadlessHost Host { get; }

    public NavigationWorld Nav { get; private set; } = null!;

    public SceneObject Object { get; private set; } = null!;

    public NavMeshAgent Agent { get; private set; } = null!;

    public Vector3 Position => Object.Transform.Position;

    /// <summary>A wall across the floor at x = 0 from z = −6 to 6.</summary>
    public static BoxWorld Wall() => new BoxWorld().Box(new Vector3(-0.25f, 0f, -6f), new Vector3(0.25f, 2f, 6f));

    /// <summary>Steps until the agent has no path; the positions it passed through go to <paramref name="trail"/>.</summary>
    public bool WalkToEnd(int maxFrames = 2000, List<Vector3>? trail = null) => Host.StepUntil(
        () =>
        {
            trail?.Add(Position);
            return !Agent.HasPath;
        },
        maxFrames);
}
