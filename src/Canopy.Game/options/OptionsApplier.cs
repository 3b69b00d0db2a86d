using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Game;

/// <summary>
/// Hands the stored options to the engine's parts that follow them (look tuning, the cursor
/// capture, the display preferences; the volumes are the sound's own, see VolumeSettings), before the first frame and again at the end of
/// every frame, so a change on the options screen is in force from the next frame on. The
/// options the game's own components follow (difficulty, field of view, recentering, run mode)
/// are read where they are used. The window switches (fullscreen, vsync, frame cap) and the drawing
/// quality (render scale, shadows, view distance) are handed
/// on only when their stored value changes: the window opens with the stored ones unless the
/// command line says otherwise, and that stands until the player picks another. The window's own
/// fullscreen key (F11) is such a pick: it is stored as the window mode.
/// </summary>
public sealed class OptionsApplier
{
    private readonly EngineLoop engine;
    private int windowMode = -1;
    private int vsync = -1;
    private int frameCap = -1;
    private int renderPercent = -1;
    private int shadows = -1;
    private int viewDistance = -1;

    private OptionsApplier(EngineLoop engine) => this.engine = engine;

    public static OptionsApplier Attach(EngineLoop engine)
    {
        var applier = new OptionsApplier(engine);
        applier.Apply();
        engine.FrameEnded += applier.Apply;
        engine.Display.FullscreenToggledAtWindow += applier.KeepWindowToggle;
        return applier;
    }

    /// <summary>The window's fullscreen key is a choice like the options screen's: stored, and not handed back to the window.</summary>
    private void KeepWindowToggle(bool on)
    {
        windowMode = on ? 1 : 0;
        GameOptions.WindowMode.Write(engine.Settings, windowMode);
    }

    public void Apply()
    {
        var store = engine.Settings;
        var look = engine.Input.Look;
        look.MouseSensitivity = GameOptions.MouseSensitivity.Read(store);
        look.StickSensitivity = GameOptions.StickSensitivity.Read(store);
        look.InvertX = GameOptions.InvertX.Read(store);
        look.InvertY = GameOptions.InvertY.Read(store);
        engine.PointerLook.CaptureOnClick = GameOptions.MouseLook.Read(store) == 0;

        ApplyDisplay(store);
    }

    private void ApplyDisplay(SettingsStore store)
    {
        var d = engine.Display;
        if (Changed(ref windowMode, GameOptions.WindowMode.Read(store)))
        {
            d.Fullscreen = windowMode == 1;
        }

        if (Changed(ref vsync, GameOptions.VSync.Read(store) ? 1 : 0))
        {
            d.VSync = vsync == 1;
        }

        if (Changed(ref frameCap, GameOptions.FrameCap.Read(store)))
        {
            d.FrameCap = GameOptions.FrameCaps[frameCap];
        }

        d.UiScale = GameOptions.UiScale.Read(store);
        if (Changed(ref renderPercent, (int)MathF.Round(GameOptions.RenderScale.Read(store) * 100f)))
        {
            d.RenderScale = renderPercent / 100f;
        }

        if (Changed(ref shadows, GameOptions.Shadows.Read(store)))
        {
            d.Shadows = shadows;
        }

        if (Changed(ref viewDistance, GameOptions.ViewDistance.Read(store)))
        {
            d.ViewDistance = viewDistance;
        }

        d.TextScale = GameOptions.LargerText.Read(store) ? GameOptions.LargerTextScale : 1f;
        d.CameraShake = GameOptions.CameraShake.Read(store);
        d.ReduceMotion = GameOptions.ReduceMotion.Read(store);
        d.SafeMarkerColours = GameOptions.MarkerColours.Read(store) == 1;
    }

    /// <summary>Records <paramref name="now"/>; true when it differs from an earlier value (not on the first look).</summary>
    private static bool Changed(ref int last, int now)
    {
        var changed = last >= 0 && last != now;
        last = now;
        return changed;
    }
}
