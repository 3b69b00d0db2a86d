using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>Turns its object every frame so that its forward axis points at <see cref="target"/> (world up as the hint).</summary>
public sealed class CameraLookAt : Component
{
    public Transform target = null!;

    public override void OnFrame() => Transform.LookAt(target.Position, MathX.Up);
}
