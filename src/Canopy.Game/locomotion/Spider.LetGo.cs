using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;

namespace Canopy.Game;

/// <summary>
/// Letting go: the body stops holding on, drops through the climbable scenery it was on (a branch
/// it sat on top of would otherwise keep it up) and falls until it stands on the ground again.
/// Started once, it runs to the landing even if the key is let up on the way, so a squirrel never
/// grabs a trunk it is falling through.
/// </summary>
public sealed partial class Spider
{
    /// <summary>Longest fall: after this many seconds the body holds on again wherever it is.</summary>
    private const float LongestFall = 6f;

    /// <summary>Speed, in scene units per second and per unit of scale, of the push away from a steep surface.</summary>
    private const float PushOff = 2.5f;

    /// <summary>Radius, per unit of scale, of the sweep that finds the ground a let-go lands on.</summary>
    private const float LandingProbe = 0.05f;

    /// <summary>Layers the body drops through while it lets go (trunks, branches, rocks).</summary>
    public int letGoLayers;

    private float letGoSeconds = -1f;

    /// <summary>True from <see cref="letGo"/> until the body stands on the ground.</summary>
    public bool IsLettingGo => letGoSeconds >= 0f;

    /// <summary>Lets go of the surface; does nothing while already falling.</summary>
    public void letGo()
    {
        if (IsLettingGo)
        {
            return;
        }

        letGoSeconds = 0f;
        rb.PassThroughLayers = letGoLayers;

        // From a trunk or a wall it pushes off, or it would land against the surface and the
        // forward probe would take it straight back up.
        var away = MathX.ProjectOnPlane(Transform.Up, Vector3.UnitY);
        if (away.Length() > 0.3f)
        {
            rb.Velocity += Vector3.Normalize(away) * (PushOff * getScale());
        }
    }

    /// <summary>Physics step of a let-go: ends it once the body is on ground it does not pass through.</summary>
    private void StepLetGo()
    {
        letGoSeconds += Time.FixedDeltaTime;
        var reach = getColliderRadius() + (0.12f * getScale());
        var ground = walkableLayer & ~letGoLayers;
        // A thin sweep, not a ray: a ray straight down a seam of the terrain's triangles meets
        // neither, and the body then passed through trunks for the whole longest fall.
        var landed = letGoSeconds > 0.1f
            && rb.Velocity.Y <= 0.05f
            && Scene.Physics().SphereCast(getColliderCenter(), LandingProbe * getScale(), -Vector3.UnitY, out _, reach, ground, QueryTriggers.Ignore);
        if (landed || letGoSeconds > LongestFall)
        {
            letGoSeconds = -1f;
            rb.PassThroughLayers = 0;
        }
    }
}
