using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Small builders for UI objects on a 1920×1080 reference canvas: panels, labels, buttons, fill
/// bars and sliders, each an object with a layout rectangle. Positions are canvas units, y up.
/// </summary>
internal static class UiKit
{
    public static readonly Vector2 Reference = new(1920, 1080);

    public static SceneObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var o = scene.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        // The layouts are made 1080 units tall; an ultra-wide window gets extra width, not a shorter canvas.
        canvas.KeepsReferenceHeight = true;
        canvas.SortOrder = sortOrder;
        return o;
    }

    /// <summary>An object that fills its parent (a screen of a screen list), with no background.</summary>
    public static SceneObject Screen(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().Fill();
        return o;
    }

    /// <summary>A coloured rectangle anchored at (ax, ay) of its parent, with the pivot at the same point.</summary>
    public static SceneObject Panel(SceneObject parent, string name, float ax, float ay, Vector2 position, Vector2 size, Color color, float corner = 24)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().At(ax, ay, position, size);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = corner;
        return o;
    }

    /// <summary>A full-parent background.</summary>
    public static SceneObject Backdrop(SceneObject parent, Color color)
    {
        var o = parent.Scene.CreateObject("Backdrop", parent);
        o.AddComponent<UIRect>().Fill();
        o.AddComponent<Image>().Color = color;
        return o;
    }

    public static Text Label(SceneObject parent, string name, string text, float ax, float ay, Vector2 position, Vector2 size, float fontSize = 40, TextAlignment align = TextAlignment.Center, Color? color = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().At(ax, ay, position, size);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? Palette.Ink;
        label.Outline = NeedsOutline(label.Color);
        return label;
    }

    /// <summary>A label filling its parent, e.g. the caption of a button.</summary>
    public static Text Caption(SceneObject parent, string text, float fontSize = 40, Color? color = null)
    {
        var o = parent.Scene.CreateObject("Caption", parent);
        o.AddComponent<UIRect>().Fill(8);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? Palette.Ink;
        label.Outline = NeedsOutline(label.Color);
        return label;
    }

    /// <summary>Light text gets the dark outline that lifts it off the 3D view; dark text on a card reads better without.</summary>
    public static bool NeedsOutline(Color c) => (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B) > 0.5f;

    public static Button Button(SceneObject parent, string name, string caption, float ax, float ay, Vector2 position, Vector2 size, Action onClick, Key shortcut = Key.None, Color? color = null, float fontSize = 44)
    {
        var o = Panel(parent, name, ax, ay, position, size, Color.White, 28);
        var button = o.AddComponent<Button>();
        var tint = color ?? Palette.Leaf;
        button.NormalColor = tint;
        button.HoverColor = Color.Lerp(tint, Color.White, 0.2f);
        button.PressedColor = Color.Lerp(tint, Color.Black, 0.25f);
        button.Shortcut = shortcut;
        button.OnClick(onClick);
        Caption(o, caption, fontSize, Color.White);
        return button;
    }

    /// <summary>A button pressed by <paramref name="action"/>'s keys and pad buttons as bound, its badge showing the one in use.</summary>
    public static Button Button(SceneObject parent, string name, string caption, float ax, float ay, Vector2 position, Vector2 size, Action onClick, string action, Color? color = null, float fontSize = 44)
    {
        var button = Button(parent, name, caption, ax, ay, position, size, onClick, Key.None, color, fontSize);
        button.Action = GameActions.Get(parent.Scene.Engine, action);
        return button;
    }

    /// <summary>A bar that fills from the left: a dark track and a fill image starting at <paramref name="fill"/>.</summary>
    public static Image Bar(SceneObject parent, string name, float ax, float ay, Vector2 position, Vector2 size, Color color, float fill = 0f)
    {
        var track = Panel(parent, name + "Track", ax, ay, position, size, Palette.Track, size.Y / 2);
        var o = parent.Scene.CreateObject(name, track);
        o.AddComponent<UIRect>().Fill(6);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = (size.Y / 2) - 6;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = fill;
        return image;
    }

    /// <summary>
    /// The feedback line: an always-active holder carrying the <see cref="MessageLine"/> and its
    /// sound, and the dark panel (hidden until a message comes) with the message in it.
    /// </summary>
    public static MessageLine Messages(SceneObject parent, float ax, float ay, Vector2 position, Vector2 size)
    {
        var holder = parent.Scene.CreateObject("Messages", parent);
        var line = holder.AddComponent<MessageLine>();
        var panel = Panel(holder, "MessagePanel", ax, ay, position, size, Palette.Message, size.Y / 2);
        line.Label = Caption(panel, string.Empty, 34, Palette.Cream);
        line.Label.Object.GetComponent<UIRect>()!.Fill(12);
        line.Panel = panel;
        line.Audio = holder.AddComponent<AudioSource>();
        panel.SetActive(false);
        return line;
    }

    public static Slider Slider(SceneObject parent, string name, float ax, float ay, Vector2 position, Vector2 size, float value)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().At(ax, ay, position, size);
        var slider = o.AddComponent<Slider>();
        slider.TrackColor = Palette.Track;
        slider.FillColor = Palette.Leaf;
        slider.Value = value;
        return slider;
    }
}
