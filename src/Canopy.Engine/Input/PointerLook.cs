using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Engine.Input;

/// <summary>
/// The desktop look convention: a mouse click into the open 3D view (a scene with an active
/// <see cref="PointerLookArea"/>, the click on no widget) requests the locked cursor, so plain mouse
/// motion turns the camera. Escape, focus loss, a scene change or the area going away (another
/// screen shown) give the cursor back. While it holds the lock the pointer points at nothing and
/// clicks nothing, so buttons are reached by their keys. A lock some other code asked for is
/// left alone. Runs before the UI pass, so the UI never sees the captured pointer.
/// </summary>
public sealed class PointerLook(UIInput ui) : IInputPass
{
    /// <summary>Where the captured pointer is reported: outside the window, over no widget.</summary>
    private static readonly Vector2 Nowhere = new(-10_000f, -10_000f);

    private readonly List<PointerLookArea> areas = [];
    private Scene? capturedIn;

    /// <summary>Whether a click into the view captures the cursor; off, the view turns only while the right button drags.</summary>
    public bool CaptureOnClick { get; set; } = true;

    /// <summary>True while this pass holds the cursor lock.</summary>
    public bool IsCaptured => capturedIn is not null;

    public void Feed(Scene scene, InputState input)
    {
        if (capturedIn is null)
        {
            return;
        }

        if (!ReferenceEquals(capturedIn, scene) || !input.HasFocus || !input.CursorLocked || !HasOpenView(scene))
        {
            Release(input);
            return;
        }

        input.PointerPressed = false;
        input.PointerReleased = false;
        input.PointerDown = false;
        input.PointerPosition = Nowhere;
    }

    public void React(Scene scene, InputState input)
    {
        if (capturedIn is not null)
        {
            if (input.GetKeyDown(Key.Escape))
            {
                Release(input);
            }

            return;
        }

        // The UI pass has looked at this press already: one over a widget belongs to it.
        if (!CaptureOnClick || !input.PointerPressed || input.PointerIsTouch || input.CursorLocked || !input.HasFocus
            || ui.PointerOverUI || ui.PointerCaptured || !HasOpenView(scene))
        {
            return;
        }

        input.CursorLocked = true;
        capturedIn = scene;
    }

    private void Release(InputState input)
    {
        capturedIn = null;
        input.CursorLocked = false;
    }

    private bool HasOpenView(Scene scene)
    {
        areas.Clear();
        scene.FindAll(areas);
        foreach (var a in areas)
        {
            if (a.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }
}
