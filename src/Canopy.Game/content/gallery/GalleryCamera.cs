using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game.Content;

/// <summary>
/// The gallery's camera: starts with a view over all the rows, then visits each exhibit in
/// turn from a few metres away, gliding between them and circling each exhibit at a steady
/// pace. The player turns the circle and raises or lowers the view (mouse drag or look stick,
/// A/D and W/S or the arrows); while they do, the tour stays on the exhibit. <see cref="Focus"/>
/// holds one view: −1 the overview, 0.. an exhibit.
/// </summary>
public sealed class GalleryCamera : Component
{
    private readonly List<(SceneObject Target, float Distance, float Height)> stops = [];
    private float clock;
    private Vector3 position;
    private Vector3 aim;
    private bool placed;
    private float orbit;
    private float lift;

    /// <summary>Seconds at each stop.</summary>
    public float Hold { get; set; } = 4f;

    /// <summary>Null for the tour; −1 holds the overview; an index holds that exhibit.</summary>
    public int? Focus { get; set; }

    public Vector3 OverviewPosition { get; set; } = new(0, 9, -26);

    public Vector3 OverviewAim { get; set; } = new(0, 0.5f, 2);

    /// <summary>Degrees per second the camera circles an exhibit by itself.</summary>
    public float OrbitDegreesPerSecond { get; set; } = 12f;

    /// <summary>Degrees turned per second by a held key (or full stick).</summary>
    public float KeyDegreesPerSecond { get; set; } = 90f;

    /// <summary>Adds an exhibit to visit, seen from <paramref name="distance"/> metres at <paramref name="height"/> above its root.</summary>
    public void AddStop(SceneObject target, float distance, float height) => stops.Add((target, distance, height));

    public override void OnLateFrame()
    {
        var input = Engine.Input;
        var dt = Time.DeltaTime;
        var turn = (input.GetAxis(InputAxes.MouseX) * 2f) + (input.GetAxis(InputAxes.Horizontal) * KeyDegreesPerSecond * dt);
        var tilt = (input.GetAxis(InputAxes.MouseY) * 1.5f) + (input.GetAxis(InputAxes.Vertical) * KeyDegreesPerSecond * 0.6f * dt);
        orbit = (orbit + (OrbitDegreesPerSecond * dt) + turn) % 360f;
        lift = Math.Clamp(lift + tilt, -15f, 55f);
        if (turn == 0f && tilt == 0f)
        {
            clock += dt;
        }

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

        // First seen from the front and a little to the side, slightly from above, like the play
        // camera; then circling.
        var yaw = (MathF.Atan2(0.45f, -1f) * MathX.Rad2Deg) + orbit;
        var elevation = Math.Clamp(17f + lift, 2f, 75f) * MathX.Deg2Rad;
        var dir = new Vector3(MathF.Sin(yaw * MathX.Deg2Rad) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Cos(yaw * MathX.Deg2Rad) * MathF.Cos(elevation));
        return (at + (dir * distance), at);
    }
}
