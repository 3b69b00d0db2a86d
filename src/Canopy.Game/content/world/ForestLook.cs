using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>The forest's light and air: a warm high sun, soft green-blue shade, and a haze that hides the far edge.</summary>
public static class ForestLook
{
    /// <summary>How far the camera sees; the haze is complete a little before.</summary>
    public const float ViewDistance = 95f;

    public static void Apply(RenderSettings r)
    {
        r.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        r.SunColor = new Color(1f, 0.95f, 0.84f);
        r.Ambient = new Color(0.44f, 0.5f, 0.52f);
        r.SkyTop = new Color(0.36f, 0.6f, 0.92f);
        r.SkyHorizon = new Color(0.78f, 0.87f, 0.92f);
        r.HazeStart = 35f;
        r.HazeEnd = ViewDistance - 10f;
    }
}
