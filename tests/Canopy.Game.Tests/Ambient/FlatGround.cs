using System.Numerics;
using Canopy.Engine.Navigation;

namespace Canopy.Game.Tests.Ambient;

/// <summary>Open level ground at y = 0 for navigation bakes: nothing stands on it.</summary>
internal sealed class FlatGround : IWalkableSampler
{
    public bool CastDown(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        point = new Vector3(from.X, 0f, from.Z);
        normal = Vector3.UnitY;
        return from.Y >= 0f && from.Y <= maxDistance;
    }

    public bool Blocked(Vector3 at, float radius, float height) => false;
}
