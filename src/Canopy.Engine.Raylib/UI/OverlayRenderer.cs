/*
 * Draws the screen overlays in pixels with raylib, in three separate passes: markers, joysticks
 * and services. The marker pass lets MarkerLayout decide shape, place and label box, then a switch
 * sends each placement to its drawing method; the other two search the scene for their components.
 * Sizes follow the window height, mostly through a unit that is one pixel at a height of 720.
 * Markers belong under the canvases and services on top, so the caller must keep that order.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.Services;
using Canopy.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Canopy.Engine.Raylib.UI;

/// <summary>
/// What the window draws beside the canvases: objective markers over guide objects (arrows at the
/// screen edge for those out of view), the on-screen joystick, the banner strip and the
/// rewarded-video countdown panel.
/// </summary>
internal sealed class OverlayRenderer(UiFont font)
{
    private readonly MarkerLayout layout = new();
    /// <summary>
    /// Kept between frames to reuse their storage; a pass clears its list before searching, so
    /// objects found last frame are not drawn again.
    /// </summary>
    private readonly List<OnScreenJoystick> sticks = [];
    private readonly List<BannerAd> banners = [];
    private readonly List<RewardedVideo> videos = [];

    /// <summary>
    /// Markers where <see cref="MarkerLayout"/> puts them: always clear of the HUD's panels,
    /// buttons and labels, so drawing them under the canvases hides nothing.
    /// </summary>
    /// <param name="walk">This frame's walk of the UI, which the canvases are drawn from afterwards.</param>
    public void DrawMarkers(Scene scene, SceneRenderer renderer, int height, UIWalkRecord walk)
    {
        if (!renderer.HasCamera)
        {
            return;
        }

        // Compute has to precede the read of Placed, as it works out this frame's placements from
        // the scene, the font and the UI walk.
        layout.Compute(scene, font, walk);
        var unit = height / 720f;
        var placed = layout.Placed;
        var display = scene.Engine.Display;
        for (var i = 0; i < placed.Count; i++)
        {
            var m = placed[i];
            // The marker's own alpha is replaced by 1, so its main colour is drawn opaque.
            var color = UIRenderer.ToRl(m.Marker.ShownColor(display.SafeMarkerColours) with { A = 1 });
            switch (m.Shape)
            {
                case MarkerShape.Pointer:
                    DrawPointer(m, unit, color, display.ReduceMotion);
                    break;
                case MarkerShape.EdgeArrow:
                    DrawEdgeArrow(m.Point, m.Direction, unit, color);
                    break;
                case MarkerShape.Prompt:
                    DrawPrompt(m, unit, color, display.ReduceMotion);
                    break;
                case MarkerShape.Caption:
                    DrawCaption(m, unit);
                    break;
            }
        }
    }

    public void DrawJoysticks(Scene scene, int height)
    {
        sticks.Clear();
        scene.FindAll(sticks);
        foreach (var s in sticks)
        {
            // A held stick is drawn even if it hides when idle; an idle one needs ShowWhenIdle.
            if (!s.IsActiveAndEnabled || (!s.IsHeld && !s.ShowWhenIdle))
            {
                continue;
            }

            var r = s.RadiusPixels(height);
            // Idle sticks scale all four alphas by 0.6, so the knob's 200 becomes 120.
            var a = s.IsHeld ? 1f : 0.6f;
            DrawCircleV(s.BaseCenter, r * 1.25f, new RlColor(255, 255, 255, (int)(45 * a)));
            DrawRing(s.BaseCenter, (r * 1.25f) - MathF.Max(2, r * 0.05f), r * 1.25f, 0, 360, 48, new RlColor(255, 255, 255, (int)(150 * a)));
            DrawCircleV(s.KnobCenter, r * 0.5f, new RlColor(20, 30, 24, (int)(90 * a)));
            DrawCircleV(s.KnobCenter, r * 0.46f, new RlColor(250, 250, 245, (int)(200 * a)));
        }
    }

    /// <summary>Banner strips and the video countdown, over everything else.</summary>
    public void DrawServices(Scene scene, int width, int height)
    {
        var unit = height / 720f;
        banners.Clear();
        scene.FindAll(banners);
        foreach (var b in banners)
        {
            if (!b.IsShowing)
            {
                continue;
            }

            var strip = BannerAd.ScreenRect(width, height);
            var h = strip.Height;
            var r = new Rectangle(strip.X, strip.Y, strip.Width, h);
            DrawRectangleRounded(r, 0.35f, 8, new RlColor(250, 246, 228, 235));
            DrawRectangleRoundedLinesEx(r, 0.35f, 8, 2 * unit, new RlColor(120, 96, 40, 255));
            var tag = new Rectangle(r.X + (8 * unit), r.Y + (10 * unit), 34 * unit, h - (20 * unit));
            DrawRectangleRounded(tag, 0.3f, 6, new RlColor(214, 160, 40, 255));
            font.Draw("Ad", tag, 15 * unit, TextAlignment.Center, false, false, RlColor.White);
            // The 24 units taken off are three gaps of 8: left of the tag, between tag and text,
            // and at the right end.
            var text = new Rectangle(tag.X + tag.Width + (8 * unit), r.Y, r.Width - tag.Width - (24 * unit), h);
            font.Draw(b.Message, text, 20 * unit, TextAlignment.Center, false, false, new RlColor(60, 48, 20, 255));
            // The strip's place depends on the window size alone, so a second banner would cover
            // the first; the loop stops at the first one showing.
            break;
        }

        videos.Clear();
        scene.FindAll(videos);
        // Sits outside the loop because stackalloc memory is not released until the method
        // returns. 48 characters are ample: 10 for the prefix, at most 10 digits for a
        // non-negative count and 2 for the suffix.
        Span<char> buf = stackalloc char[48];
        foreach (var v in videos)
        {
            if (!v.IsShowing)
            {
                continue;
            }

            DrawRectangle(0, 0, width, height, new RlColor(0, 0, 0, 150));
            var w = 460 * unit;
            var h = 230 * unit;
            var panel = new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h);
            DrawRectangleRounded(panel, 0.12f, 8, new RlColor(28, 40, 32, 245));
            DrawRectangleRoundedLinesEx(panel, 0.12f, 8, 2 * unit, new RlColor(230, 200, 110, 255));
            font.Draw("Sponsored video", panel with { Y = panel.Y + (18 * unit), Height = 40 * unit }, 30 * unit, TextAlignment.Center, false, false, RlColor.White);
            // Rounds up, so 2.1 seconds left reads 3, and 0 appears once the time has run out.
            var secs = (int)MathF.Ceiling(v.SecondsLeft);
            "Reward in ".AsSpan().CopyTo(buf);
            var n = "Reward in ".Length;
            secs.TryFormat(buf[n..], out var digits);
            n += digits;
            buf[n++] = ' ';
            buf[n++] = 's';
            font.Draw(buf[..n], panel with { Y = panel.Y + (80 * unit), Height = 60 * unit }, 40 * unit, TextAlignment.Center, false, false, new RlColor(255, 228, 140, 255));
            var bar = new Rectangle(panel.X + (40 * unit), panel.Y + h - (58 * unit), w - (80 * unit), 18 * unit);
            DrawRectangleRounded(bar, 1f, 8, new RlColor(0, 0, 0, 140));
            // Share of the video already played: 7.5 of 30 seconds left gives 0.75. A duration of
            // zero counts as finished, which avoids dividing by it, and the clamp keeps the fill
            // inside the bar.
            var done = v.Duration > 0 ? Math.Clamp(1f - (v.SecondsLeft / v.Duration), 0f, 1f) : 1f;
            if (done > 0.02f)
            {
                DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 8, new RlColor(120, 200, 90, 255));
            }

            break;
        }
    }

    /// <summary>
    /// Draws a downward triangle with its symbol above it and an optional label on top; unless
    /// still is set, the whole group bobs 4 units either way about every two seconds.
    /// </summary>
    private void DrawPointer(MarkerPlacement m, float unit, RlColor color, bool still)
    {
        var p = m.Point;
        if (!still)
        {
            p.Y += MathF.Sin((float)GetTime() * 3f) * 4f * unit;
        }

        var s = MarkerLayout.PointerSize(unit);
        Fill(new Vector2(p.X - s, p.Y - s), new Vector2(p.X, p.Y + (s * 0.9f)), new Vector2(p.X + s, p.Y - s), new RlColor(20, 20, 20, 160));
        Fill(new Vector2(p.X - (s * 0.8f), p.Y - (s * 0.9f)), new Vector2(p.X, p.Y + (s * 0.6f)), new Vector2(p.X + (s * 0.8f), p.Y - (s * 0.9f)), color);
        DrawSymbol(m.Marker.Symbol, new Vector2(p.X, p.Y - (s * 1.9f)), s * 0.75f, new RlColor(20, 20, 20, 160));
        DrawSymbol(m.Marker.Symbol, new Vector2(p.X, p.Y - (s * 1.9f)), s * 0.6f, color);
        // LabelBox merely decides whether the label shows; the rectangle is rebuilt from the moved
        // point so that the text bobs with the triangle.
        if (m.Marker.Label.Length > 0 && !m.LabelBox.IsEmpty)
        {
            var box = new Rectangle(p.X - (120 * unit), p.Y - (s * 4.6f), 240 * unit, 24 * unit);
            font.Draw(m.Marker.Label, box, MarkerLayout.LabelSize(unit), TextAlignment.Center, false, true, RlColor.White);
        }
    }

    /// <summary>A pulsing ring round the point and the label in a dark box to its right.</summary>
    private void DrawPrompt(MarkerPlacement m, float unit, RlColor color, bool still)
    {
        var p = m.Point;
        // The pulse changes the radius by 12% either way, so 20 pixels swings between 17.6 and
        // 22.4.
        var r = MarkerLayout.PromptRadius(unit) * (still ? 1f : 1f + (0.12f * MathF.Sin((float)GetTime() * 5f)));
        // This dark ring reaches one unit beyond the coloured one on both sides, so it must be
        // drawn first to show as an outline.
        DrawRing(p, r - (3 * unit), r + (1 * unit), 0, 360, 32, new RlColor(20, 20, 20, 150));
        DrawRing(p, r - (2 * unit), r, 0, 360, 32, color);
        if (m.LabelBox.IsEmpty)
        {
            return;
        }

        var box = new Rectangle(m.LabelBox.X, m.LabelBox.Y, m.LabelBox.Width, m.LabelBox.Height);
        DrawRectangleRounded(box, 0.5f, 6, new RlColor(12, 20, 14, 200));
        font.Draw(m.Marker.Label, box, MarkerLayout.LabelSize(unit), TextAlignment.Center, false, false, RlColor.White);
    }

    /// <summary>The marker's symbol of radius <paramref name="r"/> centred on <paramref name="c"/>.</summary>
    private static void DrawSymbol(MarkerSymbol symbol, Vector2 c, float r, RlColor color)
    {
        switch (symbol)
        {
            case MarkerSymbol.Square:
                DrawRectangleV(new Vector2(c.X - (r * 0.85f), c.Y - (r * 0.85f)), new Vector2(r * 1.7f, r * 1.7f), color);
                break;
            case MarkerSymbol.Diamond:
                Fill(new Vector2(c.X, c.Y - r), new Vector2(c.X - r, c.Y), new Vector2(c.X, c.Y + r), color);
                Fill(new Vector2(c.X, c.Y - r), new Vector2(c.X, c.Y + r), new Vector2(c.X + r, c.Y), color);
                break;
            case MarkerSymbol.Triangle:
                Fill(new Vector2(c.X, c.Y - (r * 1.1f)), new Vector2(c.X - r, c.Y + (r * 0.8f)), new Vector2(c.X + r, c.Y + (r * 0.8f)), color);
                break;
            // Also catches a symbol with no case of its own, so the marker still gets a disc.
            default:
                DrawCircleV(c, r, color);
                break;
        }
    }

    /// <summary>A name plate: the label alone in its box.</summary>
    private void DrawCaption(MarkerPlacement m, float unit)
    {
        var box = new Rectangle(m.LabelBox.X, m.LabelBox.Y, m.LabelBox.Width, m.LabelBox.Height);
        DrawRectangleRounded(box, 0.5f, 6, new RlColor(12, 20, 14, 190));
        font.Draw(m.Marker.Label, box, MarkerLayout.LabelSize(unit), TextAlignment.Center, false, false, RlColor.White);
    }

    /// <summary>
    /// Draws an arrowhead with its point at tip. The size holds for a dir of length 1, since depth
    /// and half width are multiples of it: tip (100, 50), dir (1, 0) and size 10 give base corners
    /// (84, 60) and (84, 40).
    /// </summary>
    private static void DrawEdgeArrow(Vector2 tip, Vector2 dir, float unit, RlColor color)
    {
        var s = MarkerLayout.ArrowSize(unit);
        var side = new Vector2(-dir.Y, dir.X);
        var back = tip - (dir * s * 1.6f);
        var a = back + (side * s);
        var b = back - (side * s);

        // Pushes the tip and both base corners outwards by 3 units for a dark border; the base
        // line itself is not moved back, so that edge has none.
        Fill(tip + (dir * 3 * unit), a + (side * 3 * unit), b - (side * 3 * unit), new RlColor(20, 20, 20, 170));
        Fill(tip, a, b, color);
    }

    /// <summary>A filled triangle whatever its winding (raylib drops clockwise ones).</summary>
    private static void Fill(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // The sign tells the winding on a screen whose y runs down: (0, 0), (10, 0), (0, 10) gives
        // 100, which is clockwise, so b and c are swapped.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross < 0)
        {
            DrawTriangle(a, b, c, color);
        }
        else
        {
            DrawTriangle(a, c, b, color);
        }
    }
}
