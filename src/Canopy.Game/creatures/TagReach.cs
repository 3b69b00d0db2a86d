using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// Whether a fan of rays could report anything carrying a scan's tag. A ray stops at the
/// first thing it meets, so an object none of whose colliders comes within the rays' length
/// (<see cref="PhysicsWorld.CanReach"/>) cannot be reported by any of them; a scan that acts only
/// on such objects may skip its rays while none is in reach. Reuses its lists.
/// </summary>
internal sealed class TagReach
{
    private readonly List<SceneObject> tagged = [];
    private readonly List<Collider> colliders = [];
    private Vector3[] origins = [];

    /// <summary>True when a ray of <paramref name="range"/> from one of <paramref name="emitters"/> might meet an active object tagged <paramref name="tag"/>.</summary>
    public bool Any(Scene scene, SceneObject[] emitters, float range, string tag)
    {
        tagged.Clear();
        scene.FindAllWithTag(tag, tagged);
        if (tagged.Count == 0)
        {
            return false;
        }

        // The emitters of a ring share one point: each distinct point is tested once.
        if (origins.Length < emitters.Length)
        {
            origins = new Vector3[emitters.Length];
        }

        var points = 0;
        for (var i = 0; i < emitters.Length; i++)
        {
            var at = emitters[i].Transform.Position;
            if (points == 0 || origins[points - 1] != at)
            {
                origins[points++] = at;
            }
        }

        var physics = scene.Physics();
        for (var t = 0; t < tagged.Count; t++)
        {
            colliders.Clear();
            tagged[t].GetComponentsInChildren(colliders);
            for (var c = 0; c < colliders.Count; c++)
            {
                for (var i = 0; i < points; i++)
                {
                    if (physics.CanReach(origins[i], range, colliders[c]))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }
}
