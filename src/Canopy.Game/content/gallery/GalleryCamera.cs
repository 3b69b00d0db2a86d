using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// The gallery's camera: starts with a view over all the rows, then visits each exhibit in
/// turn from a few metres away, gliding between them. <see cref="Focus"/> holds one view:
/// −1 the overview, 0.. an exhibit.
/// </summary>
public sealed class GalleryCamera : Component
{
    private readonly List<(SceneObject Target, float Distance, float Height)> stops = [];
    private float clock;
    private Vector3 position;
    private Vector3 aim;
    private bool placed;

    /// <summary>Seconds at each stop.</summary>
    public float Hold { get; set; } = 4f;

    /// <summary>Null for the tour; −1 holds the overview; an index holds that exhibit.</summary>
    public int? Focus { get; set; }

    public Vector3 OverviewPosition { get; set; } = new(0, 9, -26);

    public Vector3 OverviewAim { get; set; } = new(0, 0.5f, 2);

    /// <summary>Adds an exhibit to visit, seen from <paramref name="distance"/> metres at <paramref name="height"/> above its root.</summary>
    public void AddStop(SceneObject target, float distance, float height) => stops.Add((target, distance, height));

    public override void OnLateFrame()
    {
        clock += Time.DeltaTime;
        var (wantPos, wantAim) = Want();
        if (!placed)
        {
            position = wantPos;
            aim = wantAim;
            placed = true;
        }

        var k = 1f - MathF.Exp(-3f * Time.DeltaTime);
        position = Vector3.Lerp(position, wantPos, k);
        aim = Vector3.Lerp(aim, wantAim, k);
        Transform.Position = position;
        Transform.LookAt(aim);
    }

    private (Vector3, Vector3) Want()
    {
        var stop = Focus ?? (((int)(clock / Hold)) % (stops.Count + 1)) - 1;
        if (stop < 0 || stop >= stops.Count)
        {
            return (OverviewPosition, OverviewAim);
        }

        var (target, distance, height) = stops[stop];
        var at = target.Transform.Position + new Vector3(0, height, 0);

        // Seen from the front and a little to the side, slightly from above, like the play camera.
        var from = at + (Vector3.Normalize(new Vector3(0.45f, 0.32f, -1f)) * distance);
        return (from, at);
    }
}
