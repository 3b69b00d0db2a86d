using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// Measures how well a body's feet stand, late each frame after the chains have solved: how many
/// are planted (on a grounded target, not stepping, with the legs in charge), how far a planted
/// foot has moved in the world since it landed, and how deep a planted foot lies inside the
/// surface under it (a ray along the target's normal from just outside). Keeps the largest slide
/// and sink of the run. Add it after the legs' chains.
/// </summary>
public sealed class FootWatch : Component
{
    /// <summary>How far outside the surface the sink ray starts.</summary>
    private const float SinkProbe = 0.1f;

    public LegGait gait = null!;

    /// <summary>Layers the feet stand on.</summary>
    public int surfaceLayer;

    /// <summary>
    /// A planted foot is probed for sinking when it lands and again once it has moved this far
    /// since its last probe (the holds let a planted foot move a few millimetres at most).
    /// </summary>
    private const float ProbeMove = 0.0025f;

    private Vector3[] anchors = [];
    private Vector3[] probed = [];
    private bool[] planted = [];

    /// <summary>Feet planted in the last frame.</summary>
    public int Planted { get; private set; }

    public int Total => gait.legs.Length;

    /// <summary>Largest distance, in scene units, a planted foot moved from where it landed.</summary>
    public float MaxSlide { get; private set; }

    /// <summary>Largest depth, in scene units, of a planted foot inside the surface under it.</summary>
    public float MaxSink { get; private set; }

    public override void OnLateFrame()
    {
        var legs = gait.legs;
        if (anchors.Length != legs.Length)
        {
            anchors = new Vector3[legs.Length];
            probed = new Vector3[legs.Length];
            planted = new bool[legs.Length];
        }

        var count = 0;
        for (var i = 0; i < legs.Length; i++)
        {
            var leg = legs[i];
            var chain = leg.getIKChain();
            var target = chain.getTarget();
            var now = gait.LegsOwned && leg.Enabled && target.grounded && !leg.getIsStepping();
            var foot = chain.getEndEffector().Transform.Position;
            if (!now)
            {
                planted[i] = false;
                continue;
            }

            count++;
            var landed = !planted[i];
            if (landed)
            {
                planted[i] = true;
                anchors[i] = foot;
            }

            MaxSlide = MathF.Max(MaxSlide, Vector3.Distance(foot, anchors[i]));

            // A foot that has hardly moved cannot have sunk further; probing only moved feet keeps this to a few rays.
            if (landed || Vector3.DistanceSquared(foot, probed[i]) > ProbeMove * ProbeMove)
            {
                probed[i] = foot;
                MaxSink = MathF.Max(MaxSink, Sink(foot, target.normal));
            }
        }

        Planted = count;
    }

    private float Sink(Vector3 foot, Vector3 normal)
    {
        var n = MathX.SafeNormalize(normal);
        if (n == Vector3.Zero)
        {
            return 0f;
        }

        if (!Scene.Physics().Raycast(foot + (n * SinkProbe), -n, out var hit, 2f * SinkProbe, surfaceLayer, QueryTriggers.Ignore))
        {
            return 0f;
        }

        return MathF.Max(0f, SinkProbe - hit.Distance);
    }
}
