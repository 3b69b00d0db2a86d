using Canopy.Engine.Input;
using Canopy.Engine.Persistence;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Engine.Core;

/// <summary>
/// Owns the services that outlive scenes (time, input, log, settings store, device services) and
/// runs the frame. One frame, in order:
/// <list type="number">
/// <item>Advance the clocks; poll input into <see cref="Input"/>; run the input passes (UI pointer and
/// shortcuts, on-screen controls).</item>
/// <item>Fixed steps owed by the scaled time (0.02 s each, at most <see cref="Time.MaximumStepsPerFrame"/>):
/// starts of new components, every physics-step hook, then each scene system (the physics world
/// steps, writes dynamic poses back and dispatches trigger and contact handlers).</item>
/// <item>Starts of new components, then every frame hook.</item>
/// <item>Due delayed calls, then due routines (game time; they wait while the time scale is 0).</item>
/// <item>Late hooks, then each system's frame end.</item>
/// <item>Objects and components destroyed this frame are removed.</item>
/// <item>The platform draws the scene; development lines expire.</item>
/// <item>A requested scene load happens; the settings store writes if it changed.</item>
/// </list>
/// </summary>
public sealed class EngineLoop
{
    private readonly Dictionary<int, SceneEntry> scenes = [];
    private int? pendingLoad;

    public EngineLoop(SettingsStore settings, Log log, IPlatform? platform = null)
    {
        Settings = settings;
        Log = log;
        Platform = platform ?? NullPlatform.Instance;
        UIInput = new UIInput();
        PointerLook = new PointerLook(UIInput);
        InputPasses.Add(PointerLook);
        InputPasses.Add(Actions);
        InputPasses.Add(UIInput);
        InputPasses.Add(new TouchControls(UIInput));
    }

    public Time Time { get; } = new();

    public InputState Input { get; } = new();

    public Log Log { get; }

    public SettingsStore Settings { get; }

    public IPlatform Platform { get; set; }

    /// <summary>The sound output; the window replaces the silent default with the sound card.</summary>
    public Audio.IAudioDevice Audio { get; set; } = new Audio.NullAudioDevice();

    /// <summary>The player's master, music and effects volumes, applied by every audio device.</summary>
    public Audio.AudioVolumes Volumes { get; } = new();

    /// <summary>The player's window and presentation choices, read by the desktop backend and the UI.</summary>
    public Options.DisplayPreferences Display { get; } = new();

    /// <summary>Device and application services (vibration, quit, random, noise, audio device...).</summary>
    public DeviceServices Services { get; } = new();

    public Scene? Scene { get; private set; }

    /// <summary>The game's actions and their bindings (empty until the game adds its actions); an input pass before the UI's.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>Pointer and shortcut handling of the scene's canvases.</summary>
    public UIInput UIInput { get; }

    /// <summary>Click-to-look: the first input pass, so a captured pointer never reaches the UI.</summary>
    public PointerLook PointerLook { get; }

    /// <summary>Work done on the polled input before the frame's hooks run, in this order.</summary>
    public List<IInputPass> InputPasses { get; } = [];

    /// <summary>Size of the drawing surface in pixels; the window keeps it current (1280×720 headless).</summary>
    public ScreenSize Screen { get; } = new();

    /// <summary>The feedback messages shown to the player during the run, in order.</summary>
    public MessageLog Messages { get; } = new();

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Pictures of the window on request (photo mode).</summary>
    public ScreenCaptures Captures { get; } = new();

    /// <summary>
    /// While set, only the scene is drawn and answers input: canvases not marked
    /// <see cref="UI.Canvas.ShownWhenUIHidden"/> are neither drawn nor clicked, and the window draws
    /// no markers, on-screen sticks or service overlays (photo mode).
    /// </summary>
    public bool UIHidden { get; set; }

    /// <summary>Whether development lines are collected (and drawn by the window).</summary>
    public bool DevLinesEnabled { get; set; }

    public int SceneCount => scenes.Count;

    /// <summary>Raised as the very last thing of every frame, after a scene load and the settings write (recorders read the state here).</summary>
    public event Action? FrameEnded;

    public void RegisterScene(int index, string name, Action<Scene> build) => scenes[index] = new SceneEntry(name, build);

    public bool HasScene(int index) => scenes.ContainsKey(index);

    /// <summary>Requests a scene by number; it is loaded at the end of this frame. Unknown numbers log a warning.</summary>
    public void LoadScene(int index)
    {
        if (!scenes.ContainsKey(index))
        {
            Log.Warn($"There is no scene number {index}; the load request is ignored.");
            return;
        }

        pendingLoad = index;
    }

    /// <summary>Loads a scene at once (start-up, tests).</summary>
    public Scene LoadSceneNow(int index)
    {
        if (!scenes.TryGetValue(index, out var entry))
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No scene is registered with this number.");
        }

        pendingLoad = null;
        if (Scene is not null)
        {
            Scene.Unload();
            Settings.Flush();
            Input.ReleaseAll();
        }

        var scene = new Scene(this, index, entry.Name);
        scene.Dev.Enabled = DevLinesEnabled;
        Scene = scene;
        scene.BeginBuild();
        try
        {
            entry.Build(scene);
        }
        finally
        {
            scene.Activate();
        }

        return scene;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(double unscaledDelta)
    {
        var scene = Scene ?? throw new InvalidOperationException("No scene is loaded.");
        var steps = Time.BeginFrame(unscaledDelta);

        Input.BeginFrame();
        Platform.PollInput(Input);
        for (var i = 0; i < InputPasses.Count; i++)
        {
            InputPasses[i].Feed(scene, Input);
        }

        Input.CommitFrame();
        for (var i = 0; i < InputPasses.Count; i++)
        {
            InputPasses[i].React(scene, Input);
        }

        for (var i = 0; i < steps && !scene.IsUnloaded; i++)
        {
            scene.RunPhysicsStep(Time.FixedDeltaTime);
        }

        scene.RunFrameHooks();
        scene.Scheduler.RunDue();
        scene.RunLateHooks();
        scene.FlushDestroyed();

        Platform.Render(scene);
        scene.Dev.Expire();

        if (pendingLoad is { } next)
        {
            LoadSceneNow(next);
        }

        Settings.Tick(Time.UnscaledTime);
        FrameEnded?.Invoke();
    }

    /// <summary>Unloads the scene and writes the settings; call once at exit.</summary>
    public void Shutdown()
    {
        Scene?.Unload();
        Scene = null;
        Settings.Flush();
    }

    private readonly record struct SceneEntry(string Name, Action<Scene> Build);
}
