/*
 * Shows the body's probes and reference points as debug drawing; OnFrame calls it while showDebug
 * is set, before it updates bodyCentroid, so that point appears as the previous update left it.
 */
using Canopy.Engine.Core;

namespace Canopy.Game;

public sealed partial class Spider
{
    private static readonly Color ForwardProbeColour = new(0.2f, 0.6f, 1f);
    private static readonly Color DownProbeColour = new(1f, 0.8f, 0.2f);
    private static readonly Color BottomColour = new(1f, 0.3f, 0.3f);
    private static readonly Color CentroidColour = new(0.3f, 1f, 0.4f);

    /// <summary>Both probes, the collider bottom point, the default and the current centroid.</summary>
    private void DrawDebug()
    {
        forwardRay.draw(ForwardProbeColour);
        downRay.draw(DownProbeColour);
        var dev = Scene.Dev;
        var size = 0.1f * getColliderRadius();
        dev.DrawPoint(getColliderBottomPoint(), size, BottomColour);
        dev.DrawPoint(getDefaultCentroid(), size, CentroidColour);
        // Half the size, since it shares its colour with the default centroid.
        dev.DrawPoint(bodyCentroid, size * 0.5f, CentroidColour);
    }
}
