using Canopy.Engine.Core;

namespace Canopy.Game;

/// <summary>The same look-at behaviour as <see cref="CameraLookAt"/>, as a type of its own for the scenes that use it.</summary>
public sealed class CameraLo : Component
{
    public Transform target = null!;

    public override void OnFrame() => Transform.LookAt(target.Position, MathX.Up);
}
