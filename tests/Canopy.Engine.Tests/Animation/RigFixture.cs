using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Animation;

/// <summary>A two-part model in a headless scene: root → "Arm" → "Hand".</summary>
internal sealed class RigFixture
{
    public RigFixture()
    {
        Host = new HeadlessHost { FrameTime = 0.02f };
        Host.Load(s =>
        {
            Root = s.CreateObject("model");
            Arm = s.CreateObject("Arm", Root);
            Arm.Transform.LocalPosition = new Vector3(0, 1, 0);
            Hand = s.CreateObject("Hand", Arm);
            Hand.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        });
    }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; private set; } = null!;

    public SceneObject Arm { get; private set; } = null!;

    public SceneObject Hand { get; private set; } = null!;

    /// <summary>X offset of the arm from its rest position: the pose functions below write their clip or state time, or a marker, there.</summary>
    public float ArmX => Arm.Transform.LocalPosition.X;

    /// <summary>A clip that shifts the arm along X by its own sample time.</summary>
    public static PoseFunction WriteTime(int part) => (p, t) => p.Move(part, t, 0, 0);

    /// <summary>A pose that shifts the arm along X by a constant.</summary>
    public static PoseFunction Shift(int part, float x) => (p, _) => p.Move(part, x, 0, 0);
}
