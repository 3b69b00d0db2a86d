using System.Numerics;

namespace Canopy.Engine.Core;

/// <summary>
/// Development lines and points. Calls are ignored unless <see cref="Enabled"/> is set (the window
/// turns it on when asked), so the markers the game draws cost nothing in normal play.
/// </summary>
public sealed class DevDraw(Time time)
{
    private readonly List<Line> lines = [];

    public bool Enabled { get; set; }

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>A line shown for <paramref name="duration"/> seconds of game time (0: this frame only).</summary>
    public void DrawLine(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (!Enabled)
        {
            return;
        }

        lines.Add(new Line(from, to, color, time.GameTime + duration));
    }

    public void DrawRay(Vector3 from, Vector3 direction, Color color, float duration = 0f) => DrawLine(from, from + direction, color, duration);

    /// <summary>A small three-axis cross marking a point.</summary>
    public void DrawPoint(Vector3 at, float size, Color color, float duration = 0f)
    {
        DrawLine(at - new Vector3(size, 0, 0), at + new Vector3(size, 0, 0), color, duration);
        DrawLine(at - new Vector3(0, size, 0), at + new Vector3(0, size, 0), color, duration);
        DrawLine(at - new Vector3(0, 0, size), at + new Vector3(0, 0, size), color, duration);
    }

    /// <summary>Drops lines whose time is over; called after each frame is drawn.</summary>
    public void Expire()
    {
        if (lines.Count == 0)
        {
            return;
        }

        // A plain loop: a lambda here would allocate its closure on every frame.
        var now = time.GameTime;
        var kept = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Until >= now)
            {
                lines[kept++] = lines[i];
            }
        }

        lines.RemoveRange(kept, lines.Count - kept);
    }

    public readonly record struct Line(Vector3 From, Vector3 To, Color Color, double Until);
}
