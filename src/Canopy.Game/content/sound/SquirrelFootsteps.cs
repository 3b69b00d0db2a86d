using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// The squirrel's footsteps: one every stride of ground covered, in the sound of what is under
/// its feet (a short ray along its own down axis: earth and walls, bark of trunks and logs, stone
/// of rocks and boulders). Quieter when walking than running; silent while the game stands still.
/// </summary>
public sealed class SquirrelFootsteps : Component
{
    /// <summary>Metres between footsteps (a squirrel's quick, short steps).</summary>
    public float stride = 0.42f;

    public float volume = 0.55f;

    public AudioSource source = null!;

    private const float ProbeLength = 0.9f;
    private const float RunSpeed = 5f;
    private const int SurfaceMask = (1 << Layers.Default) | (1 << ForestLayers.Props);

    private Vector3 last;
    private float travelled;
    private int take;

    /// <summary>The surface of the last footstep.</summary>
    internal Surface LastSurface { get; private set; }

    /// <summary>Footsteps played so far.</summary>
    public int Count { get; private set; }

    public override void OnStart() => last = Transform.Position;

    public override void OnFrame()
    {
        var dt = Time.FrameDeltaTime;
        var now = Transform.Position;
        var moved = Vector3.Distance(now, last);
        last = now;
        if (dt <= 0 || moved <= 0 || moved > 2f)
        {
            // Still, or placed by code (a respawn): no steps.
            return;
        }

        travelled += moved;
        if (travelled < stride)
        {
            return;
        }

        travelled -= stride;
        if (Under(out var surface))
        {
            LastSurface = surface;
            var clips = ForestSounds.Steps(surface);
            take = (take + 1) % clips.Length;
            var speed = moved / dt;
            source.PlayOneShot(clips[take], volume * (speed > RunSpeed ? 1f : 0.7f));
            Count++;
        }
    }

    /// <summary>What is under the feet, or false in the air.</summary>
    private bool Under(out Surface surface)
    {
        var down = -Transform.Up;
        if (!Scene.Physics().Raycast(Transform.Position - (down * 0.1f), down, out var hit, ProbeLength, SurfaceMask, QueryTriggers.Ignore))
        {
            surface = Surface.Ground;
            return false;
        }

        surface = Classify(hit.Collider);
        return true;
    }

    internal static Surface Classify(Collider c) => c.Object.Layer == ForestLayers.Props
        ? c is SphereCollider or MeshCollider ? Surface.Stone : Surface.Bark
        : c is BoxCollider ? Surface.Stone : Surface.Ground;
}
