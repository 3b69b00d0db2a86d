using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>
/// A small headless climbing world: flat ground, the squirrel with its orbit camera, and whatever
/// scenery a test adds. One physics step per frame, so frames count steps.
/// </summary>
internal sealed class ClimbWorld
{
    public ClimbWorld(Action<Scene>? scenery = null, Vector3? start = null, float yaw = 0f, bool camera = true, float groundSize = 60f)
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
        Host.Load(s =>
        {
            ForestProps.FlatGround(s, groundSize);
            scenery?.Invoke(s);
            Squirrel = ClimbingSquirrel.Build(s, start ?? new Vector3(0, ClimbingSquirrel.RestHeight, 0), yaw);
            if (camera)
            {
                Camera = ClimbingSquirrel.AddCamera(s, Squirrel);
            }
        });
    }

    public HeadlessHost Host { get; }

    public SquirrelParts Squirrel { get; private set; } = null!;

    public SmoothCamera? Camera { get; private set; }

    public Spider Spider => Squirrel.Spider;

    public Transform Root => Squirrel.Root.Transform;

    public Vector3 Position => Root.Position;

    public Vector3 Up => Root.Up;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Push(float vertical, float horizontal = 0f)
    {
        Host.SetAxis(InputAxes.Vertical, vertical);
        Host.SetAxis(InputAxes.Horizontal, horizontal);
    }
}
