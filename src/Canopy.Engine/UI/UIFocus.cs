using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Engine.UI;

/// <summary>
/// Focus for keyboard and pad play of the topmost shown <see cref="FocusScope"/>: arrows, Tab
/// (Shift+Tab back), the D-pad and the left stick move it to the nearest control that way; Enter
/// and the pad's A press the focused button; the pad's B presses the scope's back button (the
/// one Escape presses). On a focused slider, left and right move it a twentieth of its range.
/// The keys it uses are marked taken so no shortcut also answers them in the same frame. Part of
/// the UI's input pass; keeps its lists, so it allocates nothing once they have grown.
/// </summary>
public sealed class UIFocus : IUIVisitor
{
    private const float StickThreshold = 0.5f;
    private const float OutOfLine = 1e6f;
    private readonly List<(Component Control, UIRectangle Rect, FocusScope Scope)> found = [];
    private readonly List<(Component Control, UIRectangle Rect)> controls = [];
    private FocusScope? topScope;
    private FocusScope? scope;
    private Vector2 lastStick;
    private int framesSinceScan = 5;
    private UIRectangle focusedRect;

    /// <summary>The focused button or slider, or null when no scope is shown.</summary>
    public Component? Focused { get; private set; }

    /// <summary>
    /// Puts the focus on <paramref name="control"/>, a control a press has just brought up (a
    /// screen's go-ahead button), so Enter goes on to it. It keeps the focus while it is shown in
    /// the topmost scope, like any focus.
    /// </summary>
    public void MoveTo(Component control) => SetFocus(control);

    /// <summary>
    /// Counts the movement axes as already pushed until they next come back: a key a capture just
    /// took (and bound, perhaps, to movement) moves no focus while it is still held.
    /// </summary>
    public void HoldStick() => lastStick = Vector2.One;

    public void React(List<Canvas> canvases, Scene scene, InputState input, bool[] taken)
    {
        var stick = new Vector2(input.GetAxis(InputAxes.Horizontal), input.GetAxis(InputAxes.Vertical));
        var dir = Direction(input, stick);
        lastStick = stick;
        var tab = input.GetKeyDown(Key.Tab);
        var confirm = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA);
        var back = input.GetKeyDown(Key.PadB);
        var acted = dir != Vector2.Zero || tab || confirm || back;
        if (!acted && ++framesSinceScan < 6 && (Focused is null || Focused.IsActiveAndEnabled))
        {
            return;
        }

        framesSinceScan = 0;
        Collect(canvases, scene);
        if (controls.Count == 0)
        {
            SetFocus(null);
            return;
        }

        if (Focused is null)
        {
            SetFocus(Default());
        }
        else if (IndexOf(Focused) < 0)
        {
            // The focused control went ("play with this one" that became a buy button): the
            // control that took its place takes the focus, else the scope's default.
            SetFocus(InPlaceOf(focusedRect) ?? Default());
        }

        focusedRect = controls[IndexOf(Focused!)].Rect;

        if (back)
        {
            if (BackButton() is { } b)
            {
                taken[(int)Key.PadB] = true;
                b.Click();
            }

            return;
        }

        if (confirm && Focused is Button focusedButton)
        {
            taken[(int)Key.Enter] = true;
            taken[(int)Key.PadA] = true;
            focusedButton.Click();
            return;
        }

        if (tab)
        {
            taken[(int)Key.Tab] = true;
            var step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1;
            SetFocus(controls[(IndexOf(Focused!) + step + controls.Count) % controls.Count].Control);
            return;
        }

        if (dir == Vector2.Zero || ShortcutTakes(input))
        {
            return;
        }

        MarkDirectionKeys(input, taken);
        if (Focused is Slider slider && dir.X != 0)
        {
            slider.Normalized += dir.X * 0.05f;
            return;
        }

        if (Nearest(dir) is { } next)
        {
            SetFocus(next);
        }
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas)
    {
        if (obj.GetComponent<FocusScope>() is { IsActiveAndEnabled: true } s)
        {
            topScope = s;
        }

        Component? control = parts.Button is { IsActiveAndEnabled: true } b && (b.Interactable || b.AnswersRefusal) ? b
            : parts.Slider is { IsActiveAndEnabled: true, Interactable: true } sl ? sl : null;
        if (control is not null && obj.GetComponentInParent<FocusScope>() is { } owner)
        {
            found.Add((control, rect, owner));
        }
    }

    private Vector2 Direction(InputState input, Vector2 stick)
    {
        if (input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.PadUp))
        {
            return Vector2.UnitY;
        }

        if (input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.PadDown))
        {
            return -Vector2.UnitY;
        }

        if (input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.PadLeft))
        {
            return -Vector2.UnitX;
        }

        if (input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.PadRight))
        {
            return Vector2.UnitX;
        }

        // The stick (and whatever else feeds the movement axes) steps once each time it is pushed past half way.
        if (MathF.Abs(stick.Y) >= StickThreshold && MathF.Abs(lastStick.Y) < StickThreshold)
        {
            return new Vector2(0, MathF.Sign(stick.Y));
        }

        if (MathF.Abs(stick.X) >= StickThreshold && MathF.Abs(lastStick.X) < StickThreshold)
        {
            return new Vector2(MathF.Sign(stick.X), 0);
        }

        return Vector2.Zero;
    }

    private static void MarkDirectionKeys(InputState input, bool[] taken)
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight])
        {
            if (input.GetKeyDown(k))
            {
                taken[(int)k] = true;
            }
        }
    }

    /// <summary>An arrow key that is a shown button's shortcut (the skin screen's arrows) stays that button's.</summary>
    private bool ShortcutTakes(InputState input)
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow])
        {
            if (!input.GetKeyDown(k))
            {
                continue;
            }

            foreach (var (control, _) in controls)
            {
                if (control is Button b && b.Answers(k))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Collect(List<Canvas> canvases, Scene scene)
    {
        found.Clear();
        controls.Clear();
        topScope = null;
        UIInputTree.CollectCanvases(scene, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            UIInputTree.Walk(canvases[i], this);
        }

        if (topScope != scope)
        {
            scope = topScope;
            SetFocus(null);
        }

        foreach (var (control, rect, owner) in found)
        {
            if (owner == topScope)
            {
                controls.Add((control, rect));
            }
        }
    }

    private Component Default()
    {
        if (scope?.First is { IsActiveAndEnabled: true } first && IndexOf(first) >= 0)
        {
            return first;
        }

        foreach (var (control, _) in controls)
        {
            if (control is Button { Shortcut: Key.Enter })
            {
                return control;
            }
        }

        return controls[0].Control;
    }

    private Button? BackButton()
    {
        foreach (var (control, _) in controls)
        {
            if (control is Button b && b.Answers(Key.Escape))
            {
                return b;
            }
        }

        return null;
    }

    private Component? Nearest(Vector2 dir)
    {
        var from = controls[IndexOf(Focused!)].Rect;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var (control, rect) in controls)
        {
            var d = rect.Center - from.Center;
            var along = Vector2.Dot(d, dir);
            if (control == Focused || along <= 1f)
            {
                continue;
            }

            // A control lying side by side with the focused one (overlapping across the way of
            // the move) always beats one that does not: the next row or column first, nearest
            // first; beyond it, the gap across counts 2.5 times the way along.
            var side = new Vector2(MathF.Abs(dir.Y), MathF.Abs(dir.X));
            var reach = Vector2.Dot((from.Size + rect.Size) * 0.5f, side);
            var across = MathF.Max(0, MathF.Abs(Vector2.Dot(d, side)) - reach);
            var score = along + (2.5f * across) + (across > 0 ? OutOfLine : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = control;
            }
        }

        return best;
    }

    /// <summary>The control overlapping <paramref name="place"/> whose centre is nearest its centre, or null.</summary>
    private Component? InPlaceOf(UIRectangle place)
    {
        Component? best = null;
        var bestDistance = float.MaxValue;
        foreach (var (control, rect) in controls)
        {
            var overlaps = rect.Min.X < place.Max.X && place.Min.X < rect.Max.X && rect.Min.Y < place.Max.Y && place.Min.Y < rect.Max.Y;
            var d = Vector2.DistanceSquared(rect.Center, place.Center);
            if (overlaps && d < bestDistance)
            {
                bestDistance = d;
                best = control;
            }
        }

        return best;
    }

    private int IndexOf(Component control)
    {
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i].Control == control)
            {
                return i;
            }
        }

        return -1;
    }

    private void SetFocus(Component? control)
    {
        if (control is not null && IndexOf(control) is >= 0 and var at)
        {
            focusedRect = controls[at].Rect;
        }

        if (Focused == control)
        {
            return;
        }

        SetFlag(Focused, false);
        Focused = control;
        SetFlag(Focused, true);
    }

    private static void SetFlag(Component? control, bool on)
    {
        switch (control)
        {
            case Button b:
                b.IsFocused = on;
                break;
            case Slider s:
                s.IsFocused = on;
                break;
        }
    }
}
