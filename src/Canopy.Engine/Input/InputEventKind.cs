namespace Canopy.Engine.Input;

/// <summary>What one timed input event does.</summary>
public enum InputEventKind
{
    /// <summary>A key or pad button goes down and stays down.</summary>
    Down,

    /// <summary>A key or pad button held by the script goes up.</summary>
    Up,

    /// <summary>A key or pad button reads as pressed for one frame.</summary>
    Tap,

    /// <summary>The movement stick holds <see cref="InputEvent.Value"/> until the next move event.</summary>
    MoveAxis,

    /// <summary>The look stick holds <see cref="InputEvent.Value"/> until the next look event.</summary>
    LookAxis,

    /// <summary>The pointer moves to <see cref="InputEvent.Value"/> (window pixels, top-left origin).</summary>
    PointerMove,

    /// <summary>The pointer's button goes down where the pointer is.</summary>
    PointerDown,

    /// <summary>The pointer's button goes up where the pointer is.</summary>
    PointerUp,

    /// <summary>A press in this frame and a release in the next at <see cref="InputEvent.Value"/>.</summary>
    Click,

    /// <summary>A click at the centre of the shown UI element named by <see cref="InputEvent.Path"/>.</summary>
    ClickElement,

    /// <summary>The scroll wheel turns by <see cref="InputEvent.Value"/>.X notches in this frame.</summary>
    Scroll,
}
