namespace Canopy.Engine.Options;

/// <summary>
/// What the player chose for the window and the way things are shown, as plain values the desktop
/// backend and the UI read every frame. <see cref="Version"/> goes up on every change, so a
/// window applies a switch (fullscreen, vsync, frame cap) once, when it was asked for, and
/// leaves the state the command line started it in alone until then.
/// </summary>
public sealed class DisplayPreferences
{
    private bool fullscreen;
    private bool vsync = true;
    private int frameCap;
    private float uiScale = 1f;
    private float textScale = 1f;

    public int Version { get; private set; }

    public bool Fullscreen
    {
        get => fullscreen;
        set => Change(ref fullscreen, value);
    }

    /// <summary>
    /// Raised when the player switches fullscreen at the window itself (its own key), with the
    /// new state, so the game can keep that like a choice made on its options screen.
    /// </summary>
    public event Action<bool>? FullscreenToggledAtWindow;

    /// <summary>The window's own fullscreen key was pressed and the window is now <paramref name="on"/>.</summary>
    public void ToggledAtWindow(bool on)
    {
        Fullscreen = on;
        FullscreenToggledAtWindow?.Invoke(on);
    }

    public bool VSync
    {
        get => vsync;
        set => Change(ref vsync, value);
    }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap
    {
        get => frameCap;
        set => Change(ref frameCap, Math.Max(0, value));
    }

    /// <summary>Size of the canvases that follow it (<see cref="UI.Canvas.FollowsUiScale"/>), 0.75–2.</summary>
    public float UiScale
    {
        get => uiScale;
        set => Change(ref uiScale, float.IsFinite(value) ? Math.Clamp(value, 0.75f, 2f) : 1f);
    }

    /// <summary>Every text's size is multiplied by this (larger text), 1–1.5.</summary>
    public float TextScale
    {
        get => textScale;
        set => Change(ref textScale, float.IsFinite(value) ? Math.Clamp(value, 1f, 1.5f) : 1f);
    }

    /// <summary>Share of the window's size the 3D scene is drawn at, 0.5–1 (for the renderer's quality settings).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Sun shadow quality: 0 off, 1 low, 2 high (for the renderer's quality settings).</summary>
    public int Shadows { get; set; } = 2;

    /// <summary>How far the view reaches: 0 near, 1 normal, 2 far (for the renderer's quality settings).</summary>
    public int ViewDistance { get; set; } = 1;

    /// <summary>The view shakes when the game vibrates.</summary>
    public bool CameraShake { get; set; } = true;

    /// <summary>No decorative motion: markers stand still instead of bobbing.</summary>
    public bool ReduceMotion { get; set; }

    /// <summary>Guide markers in a palette told apart by colour-blind eyes, keyed by their shape.</summary>
    public bool SafeMarkerColours { get; set; }

    private void Change<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Version++;
        }
    }
}
