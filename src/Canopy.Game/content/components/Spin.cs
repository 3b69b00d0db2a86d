using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Turns its object steadily (a thrown seed, a turntable in the gallery).</summary>
public sealed class Spin : Component
{
    /// <summary>Degrees per second about the local X, Y and Z axes.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0, 30, 0);

    public override void OnFrame() => Transform.LocalRotation *= MathX.Euler(DegreesPerSecond * Time.DeltaTime);
}
