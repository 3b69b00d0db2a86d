/*
 * Replays one frame's UI walk and paints what it visits with raylib. Draw stores the input state
 * and window height, then Replay calls back into Visit, which reads them, so they must be set
 * first. Visit turns the object's rectangle into pixels and layers its parts from back to front:
 * image or plain button, slider, focus ring, key, text and badge. UI rectangles measure up from
 * the bottom while raylib measures down from the top, so y is flipped on the way.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Raylib.Rendering;
using Canopy.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Canopy.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using UIImage = Canopy.Engine.UI.Image;

namespace Canopy.Engine.Raylib.UI;

/// <summary>
/// Draws every enabled canvas in the shared UI order, scaled from its reference resolution:
/// images (colour, texture, fill bars, rounded corners), buttons with their state colours and
/// shortcut badges, sliders, on-screen keys and text.
/// </summary>
internal sealed class UIRenderer(UiFont font, GpuResources gpu) : IUIVisitor
{
    private InputState? input;
    private int screenHeight;

    /// <summary>Draws the canvases from <paramref name="walk"/>, this frame's walk of the scene's UI.</summary>
    public void Draw(UIWalkRecord walk, InputState state, int height)
    {
        input = state;
        screenHeight = height;
        walk.Replay(this);
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas)
    {
        var scale = canvas.Scale;
        var r = ToPixels(rect, scale);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var button = parts.Button;
        // White leaves an image's colour unchanged when multiplied, so an object without an active
        // button is not tinted.
        var tint = button is not null && button.IsActiveAndEnabled ? button.CurrentColor : EngineColor.White;
        var image = parts.Image;
        if (image is not null && image.IsActiveAndEnabled)
        {
            DrawImage(image, r, scale, tint);
        }
        else if (button is not null && button.IsActiveAndEnabled)
        {
            var c = new EngineColor(0.16f, 0.3f, 0.2f, 0.9f);
            DrawRectangleRounded(r, Roundness(r, 14 * scale), 8, ToRl(Multiply(c, tint)));
        }

        var slider = parts.Slider;
        if (slider is not null && slider.IsActiveAndEnabled)
        {
            DrawSlider(slider, r);
        }

        if ((button is { IsFocused: true } && button.IsActiveAndEnabled) || (slider is { IsFocused: true } && slider.IsActiveAndEnabled))
        {
            // The keyboard and pad focus: a dark ring just outside the control with a light one on
            // it, so it shows on the light cards and on the 3D view alike.
            var pad = MathF.Max(3, 7 * scale);
            var ring = new Rectangle(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
            DrawRectangleRoundedLinesEx(ring, Roundness(ring, 20 * scale), 8, MathF.Max(3, 7 * scale), new RlColor(20, 40, 24, 255));
            DrawRectangleRoundedLinesEx(ring, Roundness(ring, 20 * scale), 8, MathF.Max(1.5f, 3 * scale), new RlColor(255, 226, 120, 255));
        }

        if (parts.Key is { } key && key.IsActiveAndEnabled)
        {
            DrawKey(key, r, scale);
        }

        if (parts.Text is { } text && text.IsActiveAndEnabled && text.Value.Length > 0)
        {
            var color = text.Color;
            // The button's tint is not applied to its text, so the text's alpha is cut to 60% here
            // to show that the button cannot be used.
            if (button is { Interactable: false })
            {
                color = color with { A = color.A * 0.6f };
            }

            // ButtonBadge supplies this label area as well as the badge's box, so both must be
            // given the same pixel rectangle and scale.
            var room = ButtonBadge.LabelRoom(text, new PixelRect(r.X, r.Y, r.Width, r.Height), scale, font);
            font.Draw(text.Value, new Rectangle(room.X, room.Y, room.Width, room.Height), text.PixelSize(scale), text.Alignment, text.Wrap, text.Outline, ToRl(color));
        }

        if (button is not null && button.IsActiveAndEnabled && button.ShownShortcut != Key.None)
        {
            DrawBadge(button, r, scale);
        }
    }

    /// <summary>
    /// Clamps first because a value outside the byte range would not survive the cast; the cast
    /// then truncates, so 0.5 becomes 127.
    /// </summary>
    internal static RlColor ToRl(EngineColor c)
    {
        var k = c.Clamped();
        return new RlColor((byte)(k.R * 255), (byte)(k.G * 255), (byte)(k.B * 255), (byte)(k.A * 255));
    }

    /// <summary>
    /// Raylib takes corner roundness as a share of half the shorter side. A 10 pixel radius on a
    /// 100 by 40 rectangle gives 0.5; larger radii stop at 1, and an empty rectangle gives 0
    /// instead of dividing by zero.
    /// </summary>
    internal static float Roundness(Rectangle r, float radius)
    {
        var m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The top edge is the minimum plus the height, taken from the window's height: at 720 pixels
    /// and scale 2, y 10 with height 30 gives a top of 640 and a height of 60.
    /// </summary>
    private Rectangle ToPixels(UIRectangle rect, float scale) =>
        new(rect.Min.X * scale, screenHeight - ((rect.Min.Y + rect.Size.Y) * scale), rect.Size.X * scale, rect.Size.Y * scale);

    private void DrawImage(UIImage image, Rectangle r, float scale, EngineColor tint)
    {
        var color = ToRl(Multiply(image.Color, tint));
        if (color.A == 0)
        {
            return;
        }

        // Copied before the fill cuts r down, since the corner radius below depends on the uncut
        // size.
        var full = r;
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (image.FillMethod == FillMethod.Horizontal)
        {
            r.Width *= fill;
        }
        else if (image.FillMethod == FillMethod.Vertical)
        {
            // Vertical fill rises from the bottom, so the top moves down by the empty share: 100
            // pixels at 0.25 start 75 lower and are 25 high.
            r.Y += r.Height * (1 - fill);
            r.Height *= fill;
        }

        if (r.Width <= 0.01f || r.Height <= 0.01f)
        {
            return;
        }

        if (image.Texture is { } t)
        {
            var tex = gpu.Get(t);
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            // Cuts the source by the same share as the target, so a partial fill reveals part of
            // the texture rather than squashing it.
            if (image.FillMethod == FillMethod.Horizontal)
            {
                src.Width *= fill;
            }
            else if (image.FillMethod == FillMethod.Vertical)
            {
                src.Y += src.Height * (1 - fill);
                src.Height *= fill;
            }

            DrawTexturePro(tex, src, r, Vector2.Zero, 0, color);
            return;
        }

        if (image.CornerRadius > 0)
        {
            // A partly filled bar keeps the full bar's corner size, so it does not pinch.
            var radius = MathF.Min(image.CornerRadius * scale, MathF.Min(full.Width, full.Height) * 0.5f);
            // The radius is capped again by the cut rectangle: a bar 200 by 20 with radius 10,
            // filled to 5%, is 10 wide and uses 5.
            DrawRectangleRounded(r, Roundness(r, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f)), 8, color);
        }
        else
        {
            DrawRectangleRec(r, color);
        }
    }

    private static void DrawSlider(Slider s, Rectangle r)
    {
        var h = MathF.Max(4, r.Height * 0.36f);
        var track = new Rectangle(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
        DrawRectangleRounded(track, 1f, 8, ToRl(s.TrackColor));
        var filled = track with { Width = track.Width * s.Normalized };
        if (filled.Width > 1)
        {
            DrawRectangleRounded(filled, 1f, 8, ToRl(s.Interactable ? s.FillColor : s.FillColor with { A = s.FillColor.A * 0.5f }));
        }

        // The knob's centre sits at the end of the fill, so at 0 and 1 half of it extends past the
        // track.
        var knob = new Vector2(track.X + filled.Width, track.Y + (h * 0.5f));
        var kr = MathF.Max(6, r.Height * 0.42f);
        DrawCircleV(knob, kr + 1.5f, new RlColor(20, 30, 20, 160));
        DrawCircleV(knob, kr, s.IsDragging ? new RlColor(255, 255, 235, 255) : new RlColor(245, 245, 240, 255));
    }

    private void DrawKey(OnScreenKey key, Rectangle r, float scale)
    {
        var center = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        var radius = MathF.Min(r.Width, r.Height) * 0.5f;
        var held = input?.GetKey(key.Key) ?? false;
        var c = key.Color;
        // Holding the key adds 0.3 to the alpha, up to 1: 0.5 becomes 0.8 and 0.9 becomes 1.
        DrawCircleV(center, radius, ToRl(held ? c with { A = MathF.Min(1, c.A + 0.3f) } : c));
        DrawRing(center, radius - MathF.Max(2, 3 * scale), radius, 0, 360, 40, new RlColor(255, 255, 255, 150));
        var label = key.Label.Length > 0 ? key.Label : KeyNames.Name(key.Key);
        font.Draw(label, r, radius * 0.6f, TextAlignment.Center, false, true, RlColor.White);
    }

    private void DrawBadge(Button button, Rectangle r, float scale)
    {
        var box = ButtonBadge.Box(button, new PixelRect(r.X, r.Y, r.Width, r.Height), scale, font);
        var size = ButtonBadge.TextSize(new PixelRect(r.X, r.Y, r.Width, r.Height), scale);
        var rect = new Rectangle(box.X, box.Y, box.Width, box.Height);
        // A button that is not interactable keeps its badge, but plate and text are drawn fainter.
        var on = button.Interactable;
        DrawRectangleRounded(rect, 0.5f, 6, new RlColor(12, 20, 14, on ? 190 : 110));
        font.Draw(KeyNames.Badge(button.ShownShortcut), rect, size, TextAlignment.Center, false, false, new RlColor(255, 236, 160, on ? 255 : 140));
    }
}
