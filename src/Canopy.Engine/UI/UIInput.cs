using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Engine.UI;

/// <summary>
/// The UI's share of each frame's input: hover and press on the topmost interactable button
/// under the pointer, a click when the pointer is released over the button it pressed, slider
/// dragging, on-screen keys held while touched, and button shortcut keys. Works on the engine's
/// input state only, so it behaves the same headless and in the window.
/// </summary>
public sealed class UIInput : IInputPass, IUIVisitor
{
    private const float StillPointerPixels = 2f;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> focusCanvases = [];
    private readonly bool[] shortcutTaken = new bool[(int)Key.Count];
    private readonly List<IPressTaker> pressTakers = [];
    private bool pressTakenThisFrame;
    private Vector2 pressPixels;
    private Vector2 pointerPixels;
    private int screenHeight;
    private bool collectShortcuts;
    private Key pendingShortcut;
    private Vector2 lastScanPointer = new(float.NaN);
    private int framesSinceScan;
    private bool lastScanHidden;

    private Button? hitButton;
    private Slider? hitSlider;
    private OnScreenKey? hitKey;
    private bool hitAny;
    private UIRectangle hitSliderRect;
    private UIRectangle draggingRect;
    private bool draggingRectSeen;

    private Button? hovered;
    private Button? pressed;
    private Slider? dragging;
    private OnScreenKey? heldKey;

    /// <summary>True in a frame whose click or key press a press taker took (no button or shortcut saw it).</summary>
    public bool PressTaken { get; private set; }

    /// <summary>True while the pointer is over an interactable widget.</summary>
    public bool PointerOverUI => hitAny;

    /// <summary>True while a press that began on the UI is held: other pointer consumers leave it alone.</summary>
    public bool PointerCaptured => pressed is not null || dragging is not null || heldKey is not null;

    public Button? Hovered => hovered;

    /// <summary>Keyboard and pad focus of the topmost shown <see cref="FocusScope"/>.</summary>
    public UIFocus Focus { get; } = new();

    /// <summary>
    /// While set (a press-to-bind prompt), every key or pad button that goes down is handed to it
    /// in place of pressing shortcuts, so the key being bound (Escape too) presses nothing else.
    /// </summary>
    public Action<Key>? KeyCapture { get; set; }

    /// <summary>Offers every press to <paramref name="taker"/> first, until <see cref="RemovePressTaker"/>.</summary>
    public void AddPressTaker(IPressTaker taker)
    {
        if (!pressTakers.Contains(taker))
        {
            pressTakers.Add(taker);
        }
    }

    public void RemovePressTaker(IPressTaker taker) => pressTakers.Remove(taker);

    public void Feed(Scene scene, InputState input)
    {
        var screen = scene.Engine.Screen;
        pointerPixels = input.PointerPosition;
        screenHeight = screen.Height;
        pressTakenThisFrame = input.PointerPressed && OfferPress();
        var pointerPressed = input.PointerPressed && !pressTakenThisFrame;

        // Walking every canvas costs more than the rest of the pass; with a still pointer and no
        // press, release or drag the last hit stands, refreshed a few times a second so hover
        // follows panels that appear or move under a resting pointer.
        // Showing or hiding the whole UI (photo mode) changes the canvases shortcuts go to: scan at once.
        var uiHidden = scene.Engine.UIHidden;
        if (input.PointerPressed || input.PointerReleased || dragging is not null || heldKey is not null
            || pointerPixels != lastScanPointer || uiHidden != lastScanHidden || ++framesSinceScan >= 6)
        {
            lastScanHidden = uiHidden;
            Scan(scene);
            lastScanPointer = pointerPixels;
            framesSinceScan = 0;
        }

        if (pointerPressed)
        {
            pressed = hitButton;
            pressPixels = pointerPixels;
            dragging = hitButton is null ? hitSlider : null;
            if (dragging is not null)
            {
                draggingRect = hitSliderRect;
                draggingRectSeen = true;
            }

            heldKey = hitButton is null && hitSlider is null ? hitKey : null;
        }

        DropIfGone();
        SetHovered(pressed is null || pressed == hitButton ? hitButton : null);
        if (pressed is not null)
        {
            pressed.IsPressed = (input.PointerDown || pointerPressed) && hitButton == pressed;
        }

        if (dragging is not null)
        {
            dragging.IsDragging = true;
            if (draggingRectSeen && draggingRect.Size.X > 0)
            {
                var scale = dragging.Object.GetComponentInParent<Canvas>()?.Scale ?? 1f;
                var p = UIInputTree.ToCanvas(pointerPixels, scale, screenHeight);
                dragging.Normalized = (p.X - draggingRect.Min.X) / draggingRect.Size.X;
            }
        }

        if (heldKey is not null && (input.PointerDown || pointerPressed))
        {
            input.HoldVirtual(heldKey.Key);
        }

        if (input.PointerReleased || !input.PointerDown)
        {
            Release();
        }
    }

    public void React(Scene scene, InputState input)
    {
        PressTaken = false;
        if (KeyCapture is not null)
        {
            for (var k = Key.None + 1; k < Key.Count && KeyCapture is { } capture; k++)
            {
                if (input.GetKeyDown(k))
                {
                    capture(k);
                }
            }

            // The frame the capture ends in presses no shortcut either, and the keys held then move no focus.
            pressTakenThisFrame = false;
            Focus.HoldStick();
            return;
        }

        PressTaken = pressTakenThisFrame || (AnyKeyWentDown(input) && OfferPress());
        if (PressTaken)
        {
            pressTakenThisFrame = false;
            return;
        }

        Focus.React(focusCanvases, scene, input, shortcutTaken);

        // Shortcuts: the topmost shown button bound to a key that went down this frame is clicked.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.GetKeyDown(k))
            {
                continue;
            }

            pendingShortcut = k;
            hitButton = null;
            collectShortcuts = true;
            try
            {
                for (var i = 0; i < canvases.Count; i++)
                {
                    UIInputTree.Walk(canvases[i], this);
                }
            }
            finally
            {
                collectShortcuts = false;
            }

            if (hitButton is not null && !shortcutTaken[(int)k])
            {
                shortcutTaken[(int)k] = true;
                hitButton.Click();
            }
        }

        Array.Clear(shortcutTaken);
    }

    void IUIVisitor.Visit(SceneObject obj, in UIParts parts, UIRectangle rect, Canvas canvas)
    {
        if (collectShortcuts)
        {
            if (parts.Button is { } sb && sb.Answers(pendingShortcut) && sb.Interactable && sb.IsActiveAndEnabled)
            {
                hitButton = sb;
            }

            return;
        }

        if (dragging is not null && obj == dragging.Object)
        {
            draggingRect = rect;
            draggingRectSeen = true;
        }

        var p = UIInputTree.ToCanvas(pointerPixels, canvas.Scale, screenHeight);
        if (!rect.Contains(p))
        {
            return;
        }

        // Later objects are drawn on top, so the last hit wins.
        if (parts.Button is { } b && (b.Interactable || b.AnswersRefusal) && b.IsActiveAndEnabled)
        {
            hitButton = b;
            hitSlider = null;
            hitKey = null;
            hitAny = true;
        }

        if (parts.Slider is { } s && s.Interactable && s.IsActiveAndEnabled)
        {
            hitSlider = s;
            hitSliderRect = rect;
            hitButton = null;
            hitKey = null;
            hitAny = true;
        }

        if (parts.Key is { } k && k.IsActiveAndEnabled)
        {
            hitKey = k;
            hitButton = null;
            hitSlider = null;
            hitAny = true;
        }
    }

    private void Scan(Scene scene)
    {
        hitButton = null;
        hitSlider = null;
        hitKey = null;
        hitAny = false;
        draggingRectSeen = false;
        UIInputTree.CollectCanvases(scene, canvases);
        for (var i = 0; i < canvases.Count; i++)
        {
            UIInputTree.Walk(canvases[i], this);
        }
    }

    private void DropIfGone()
    {
        if (pressed is not null && (!pressed.IsActiveAndEnabled || (!pressed.Interactable && !pressed.AnswersRefusal)))
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        if (dragging is not null && (!dragging.IsActiveAndEnabled || !dragging.Interactable))
        {
            dragging.IsDragging = false;
            dragging = null;
        }

        if (heldKey is not null && !heldKey.IsActiveAndEnabled)
        {
            heldKey = null;
        }
    }

    private void Release()
    {
        if (pressed is not null)
        {
            var target = pressed;
            pressed.IsPressed = false;
            pressed = null;
            // A still pointer clicks what it pressed even when the button's panel slid away under it.
            if (hitButton == target || Vector2.DistanceSquared(pointerPixels, pressPixels) <= StillPointerPixels * StillPointerPixels)
            {
                target.Click();
            }
        }

        if (dragging is not null)
        {
            dragging.IsDragging = false;
            dragging = null;
        }

        heldKey = null;
    }

    private static bool AnyKeyWentDown(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (input.GetKeyDown(k))
            {
                return true;
            }
        }

        return false;
    }

    private bool OfferPress()
    {
        for (var i = 0; i < pressTakers.Count; i++)
        {
            if (pressTakers[i].TakePress())
            {
                return true;
            }
        }

        return false;
    }

    private void SetHovered(Button? b)
    {
        if (hovered == b)
        {
            return;
        }

        if (hovered is not null)
        {
            hovered.IsHovered = false;
        }

        hovered = b;
        if (b is not null)
        {
            b.IsHovered = true;
        }
    }
}
