using System.Numerics;

namespace Canopy.Engine.Services;

/// <summary>
/// Where the edge arrow of an out-of-view guide object points. In front of the camera it points
/// where the object projects; behind, it points the shortest way round (left or right), swinging
/// further to that side the more directly behind the object is. Projecting a point behind the
/// camera mirrors it, so an arrow drawn from the projection flips sides whenever the object
/// crosses the camera's side plane; this one is continuous there. Nearly straight behind, the side
/// already chosen is kept, so a small sway of the view does not flip the arrow across the screen.
/// </summary>
public static class EdgeArrow
{
    /// <summary>Sine of the half-angle round straight behind within which the chosen side is kept (about 15°).</summary>
    public const float KeepSideSine = 0.26f;

    /// <summary>
    /// The arrow's screen direction (unit length, x right, y down) for an object at <paramref name="view"/>
    /// in camera axes (x right, y up, z ahead). <paramref name="tanHalfWidth"/> and <paramref name="tanHalfHeight"/>
    /// are the tangents of half the horizontal and vertical fields of view. <paramref name="side"/> is the
    /// turn side kept between frames for this object (−1 left, +1 right, 0 not chosen yet); it is updated.
    /// </summary>
    public static Vector2 Direction(Vector3 view, float tanHalfWidth, float tanHalfHeight, ref int side)
    {
        var flat = MathF.Sqrt((view.X * view.X) + (view.Z * view.Z));
        var nearlyBehind = view.Z < 0f && MathF.Abs(view.X) < KeepSideSine * flat;
        if ((!nearlyBehind || side == 0) && view.X != 0f)
        {
            side = view.X > 0f ? 1 : -1;
        }
        else if (side == 0)
        {
            side = 1;
        }

        var u = view.X / tanHalfWidth;
        var v = view.Y / tanHalfHeight;
        if (view.Z < 0f)
        {
            u = side * (MathF.Abs(u) + (-view.Z / tanHalfWidth));
        }

        var d = new Vector2(u, -v);
        var length = d.Length();
        return length < 1e-6f ? new Vector2(side, 0f) : d / length;
    }
}
