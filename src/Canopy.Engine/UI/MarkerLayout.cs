using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Engine.UI;

/// <summary>How a marker is shown this frame.</summary>
public enum MarkerShape
{
    /// <summary>Not drawn: behind the camera (a prompt), or no clear spot outside the HUD.</summary>
    Hidden,

    /// <summary>A pointer over the object (and its label above it).</summary>
    Pointer,

    /// <summary>An arrow near the screen edge pointing the way to turn toward the object.</summary>
    EdgeArrow,

    /// <summary>A ring round the object with its label beside it.</summary>
    Prompt,

    /// <summary>The label alone, centred over the object (a name plate).</summary>
    Caption,
}

/// <summary>Where one marker is drawn: its anchor point, the arrow's direction, and the pixels it and its label cover.</summary>
public readonly record struct MarkerPlacement(ObjectiveMarker Marker, MarkerShape Shape, Vector2 Point, Vector2 Direction, PixelRect Box, PixelRect LabelBox);

/// <summary>
/// Places the objective markers of a frame so they cross only the open 3D view, never a panel,
/// button or label of the HUD. A marker on screen sits over its object, slid toward the screen's
/// centre when the HUD covers that spot; one off screen becomes an arrow on the line from the
/// centre in the direction <see cref="EdgeArrow"/> gives (the short way round, steady behind the
/// camera), where that line meets the edge, else at the nearest clear spot along the edge (up to
/// 32 steps of 8 px either way), else at the outermost clear spot along the line. A marker with no clear spot is hidden.
/// Labels do not print over one another: nearest first, a pointer whose label meets a label
/// already kept loses its label (its pointer stays), and such a name plate is hidden. Sizes scale
/// with the window height (720 pixels = 1 unit). Reuses its lists: a frame's layout allocates nothing.
/// </summary>
public sealed class MarkerLayout
{
    /// <summary>Pixels (at 720 high) kept between an arrow and the screen edge.</summary>
    public const float EdgeMargin = 40f;

    private const int Steps = 32;

    /// <summary>Pixels (at 720 high) between the spots tried along the edge when the HUD covers an arrow's place.</summary>
    private const float EdgeStep = 8f;
    private readonly List<ObjectiveMarker> markers = [];
    private readonly List<MarkerPlacement> placed = [];
    private readonly UIElements ui = new();
    private readonly List<int> byDistance = [];
    private readonly List<float> distances = [];
    private Vector3 eye;

    public IReadOnlyList<MarkerPlacement> Placed => placed;

    /// <summary>Size of a pointer's head (pixels per unit).</summary>
    public static float PointerSize(float unit) => 13 * unit;

    public static float ArrowSize(float unit) => 18 * unit;

    public static float LabelSize(float unit) => 18 * unit;

    public static float PromptRadius(float unit) => 16 * unit;

    /// <summary>
    /// Lays out the scene's shown markers for its main camera and the HUD as it stands (as
    /// <paramref name="walk"/> found it, when given).
    /// </summary>
    public void Compute(Scene scene, ITextMeasure face, UIWalkRecord? walk = null)
    {
        placed.Clear();
        markers.Clear();
        scene.FindAll(markers);
        var camera = Camera.Main(scene);
        if (camera is null || markers.Count == 0)
        {
            return;
        }

        var width = scene.Engine.Screen.Width;
        var height = scene.Engine.Screen.Height;
        var view = new ScreenProjection(camera, width, height);
        eye = camera.Transform.Position;
        ui.Collect(scene, face, walk);
        var unit = height / 720f;
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (m.IsActiveAndEnabled)
            {
                placed.Add(Place(m, view, width, height, unit, face));
            }
        }

        KeepLabelsApart();
    }

    /// <summary>Drops, farthest last, every label that meets a nearer label already kept.</summary>
    private void KeepLabelsApart()
    {
        byDistance.Clear();
        distances.Clear();
        for (var i = 0; i < placed.Count; i++)
        {
            var d = Vector3.DistanceSquared(placed[i].Marker.Transform.Position, eye);
            distances.Add(d);
            var at = byDistance.Count;
            while (at > 0 && distances[byDistance[at - 1]] > d)
            {
                at--;
            }

            byDistance.Insert(at, i);
        }

        for (var k = 0; k < byDistance.Count; k++)
        {
            var i = byDistance[k];
            var p = placed[i];
            if (p.Shape is not (MarkerShape.Pointer or MarkerShape.Caption) || p.LabelBox.IsEmpty)
            {
                continue;
            }

            for (var n = 0; n < k; n++)
            {
                var q = placed[byDistance[n]];
                if (q.Shape != MarkerShape.Hidden && !q.LabelBox.IsEmpty && q.LabelBox.Overlaps(p.LabelBox))
                {
                    placed[i] = p.Shape == MarkerShape.Caption
                        ? p with { Shape = MarkerShape.Hidden, Box = default, LabelBox = default }
                        : p with { LabelBox = default };
                    break;
                }
            }
        }
    }

    private MarkerPlacement Place(ObjectiveMarker m, ScreenProjection view, int width, int height, float unit, ITextMeasure face)
    {
        var at = m.Transform.Position + new Vector3(0, m.Height, 0);
        var inFront = view.ToPixel(at, out var p);
        var center = new Vector2(width * 0.5f, height * 0.5f);
        var margin = EdgeMargin * unit;
        var labelWidth = m.Label.Length == 0 ? 0 : TextLayout.Measure(face, m.Label, LabelSize(unit)) + (LabelSize(unit) * 0.8f);

        if (m.Style == MarkerStyle.Caption)
        {
            var near = m.ShowWithin <= 0f || Vector3.DistanceSquared(at, eye) <= m.ShowWithin * m.ShowWithin;
            var size = LabelSize(unit);
            var plate = new PixelRect(p.X - (labelWidth * 0.5f), p.Y - (size * 0.7f), labelWidth, size * 1.4f);
            return inFront && near && labelWidth > 0 && Clear(plate, default, width, height)
                ? new MarkerPlacement(m, MarkerShape.Caption, p, default, plate, plate)
                : new MarkerPlacement(m, MarkerShape.Hidden, p, default, default, default);
        }

        if (m.Style == MarkerStyle.Prompt)
        {
            var (box, label) = PromptBoxes(p, unit, labelWidth);
            return inFront && Clear(box, label, width, height)
                ? new MarkerPlacement(m, MarkerShape.Prompt, p, default, box, label)
                : new MarkerPlacement(m, MarkerShape.Hidden, p, default, default, default);
        }

        if (inFront && p.X > margin && p.X < width - margin && p.Y > margin && p.Y < height - margin)
        {
            for (var s = 0; s <= Steps; s++)
            {
                var q = Vector2.Lerp(p, center, s / (float)Steps);
                var (box, label) = PointerBoxes(q, unit, labelWidth);
                if (Clear(box, label, width, height))
                {
                    return new MarkerPlacement(m, MarkerShape.Pointer, q, default, box, label);
                }
            }

            return new MarkerPlacement(m, MarkerShape.Hidden, p, default, default, default);
        }

        var side = m.EdgeSide;
        var dir = EdgeArrow.Direction(view.ToCamera(at), view.TanHalfWidth, view.TanHalfHeight, ref side);
        m.EdgeSide = side;
        var halfW = (width * 0.5f) - margin;
        var halfH = (height * 0.5f) - margin;
        var toSide = halfW / MathF.Max(1e-4f, MathF.Abs(dir.X));
        var toTopOrBottom = halfH / MathF.Max(1e-4f, MathF.Abs(dir.Y));
        var reach = MathF.Min(toSide, toTopOrBottom);

        // Along the edge first: an arrow at the edge reads as "turn this way", one pushed in toward
        // the centre floats in the view beside whatever is there.
        var edge = center + (dir * reach);
        var along = toSide <= toTopOrBottom ? Vector2.UnitY : Vector2.UnitX;
        var step = EdgeStep * unit;
        for (var s = 0; s <= Steps; s++)
        {
            for (var sign = -1; sign <= (s == 0 ? -1 : 1); sign += 2)
            {
                var tip = edge + (along * (sign * s * step));
                if (tip.X < margin || tip.X > width - margin || tip.Y < margin || tip.Y > height - margin)
                {
                    continue;
                }

                var box = ArrowBox(tip, dir, unit);
                if (Clear(box, default, width, height) && ClearOfArrows(box))
                {
                    return new MarkerPlacement(m, MarkerShape.EdgeArrow, tip, dir, box, default);
                }
            }
        }

        for (var s = 0; s < Steps; s++)
        {
            var tip = center + (dir * reach * (1f - (s / (float)Steps)));
            var box = ArrowBox(tip, dir, unit);
            if (Clear(box, default, width, height))
            {
                return new MarkerPlacement(m, MarkerShape.EdgeArrow, tip, dir, box, default);
            }
        }

        return new MarkerPlacement(m, MarkerShape.Hidden, p, dir, default, default);
    }

    /// <summary>The pointer's head, stem and bob, and its label box above it.</summary>
    private static (PixelRect Box, PixelRect Label) PointerBoxes(Vector2 p, float unit, float labelWidth)
    {
        var s = PointerSize(unit);
        var bob = 4 * unit;
        var box = new PixelRect(p.X - s - unit, p.Y - (2.65f * s) - bob, (2 * s) + (2 * unit), (3.55f * s) + (2 * bob));
        var label = labelWidth <= 0 ? default : new PixelRect(p.X - (labelWidth * 0.5f), p.Y - (4.6f * s) - bob, labelWidth, (24 * unit) + (2 * bob));
        return (box, label);
    }

    private static (PixelRect Box, PixelRect Label) PromptBoxes(Vector2 p, float unit, float labelWidth)
    {
        var r = (PromptRadius(unit) * 1.12f) + unit;
        var box = new PixelRect(p.X - r, p.Y - r, 2 * r, 2 * r);
        var size = LabelSize(unit);
        var label = labelWidth <= 0 ? default : new PixelRect(p.X + r + (6 * unit), p.Y - (size * 0.7f), labelWidth, size * 1.4f);
        return (box, label);
    }

    private static PixelRect ArrowBox(Vector2 tip, Vector2 dir, float unit)
    {
        var s = ArrowSize(unit);
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - (dir * s * 1.6f);
        var a = back + (side * s);
        var b = back - (side * s);
        var min = Vector2.Min(tip, Vector2.Min(a, b)) - new Vector2(4 * unit);
        var max = Vector2.Max(tip, Vector2.Max(a, b)) + new Vector2(4 * unit);
        return new PixelRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>True when <paramref name="box"/> meets no arrow placed before it this frame (two arrows the same way sit side by side).</summary>
    private bool ClearOfArrows(PixelRect box)
    {
        for (var i = 0; i < placed.Count; i++)
        {
            if (placed[i].Shape == MarkerShape.EdgeArrow && placed[i].Box.Overlaps(box))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when the boxes are on screen and meet none of the HUD's elements.</summary>
    private bool Clear(PixelRect box, PixelRect label, int width, int height)
    {
        var screen = new PixelRect(0, 0, width, height);
        if (!screen.Contains(box) || (!label.IsEmpty && !screen.Contains(label)))
        {
            return false;
        }

        var items = ui.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var r = items[i].Rect;
            if (r.Overlaps(box) || (!label.IsEmpty && r.Overlaps(label)))
            {
                return false;
            }
        }

        return true;
    }
}
