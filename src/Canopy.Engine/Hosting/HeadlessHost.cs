using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Hosting;

/// <summary>
/// Runs the real engine without a window: a fixed frame time, scripted input, nothing drawn.
/// Tests and benchmarks read like the story of a behaviour: set up, step, check.
/// </summary>
public sealed class HeadlessHost : IPlatform
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> taps = [];
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);

    public HeadlessHost(SettingsStore? settings = null, Log? log = null)
    {
        Log = log ?? new Log();
        Engine = new EngineLoop(settings ?? new SettingsStore(), Log, this);
    }

    public EngineLoop Engine { get; }

    public Log Log { get; }

    public Scene Scene => Engine.Scene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>Real seconds per frame fed to the engine, in full precision. Default 1/60.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    /// <summary><see cref="FrameSeconds"/> as a float, for tests that count in float seconds.</summary>
    public float FrameTime
    {
        get => (float)FrameSeconds;
        set => FrameSeconds = value;
    }

    /// <summary>Called every frame after the held keys and axes are applied, to script anything else.</summary>
    public Action<InputState>? Script { get; set; }

    public int RenderCount { get; private set; }

    /// <summary>Registers a scene built by <paramref name="build"/> as number <paramref name="index"/> and loads it.</summary>
    public Scene Load(Action<Scene> build, int index = 0, string name = "test")
    {
        Engine.RegisterScene(index, name, build);
        return Engine.LoadSceneNow(index);
    }

    public void Hold(Key key) => held.Add(key);

    public void Release(Key key) => held.Remove(key);

    /// <summary>A key that reads as pressed in the next frame only.</summary>
    public void Tap(Key key) => taps.Add(key);

    /// <summary>Holds an axis value until changed (0 releases it).</summary>
    public void SetAxis(string name, float value) => axes[name] = value;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.RunFrame(FrameSeconds);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time has passed.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling((seconds / FrameTime) - 1e-4f)));

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            Engine.RunFrame(FrameSeconds);
            if (condition())
            {
                return true;
            }
        }

        return false;
    }

    void IPlatform.PollInput(InputState input)
    {
        foreach (var k in held)
        {
            input.SetDeviceKey(k, true);
        }

        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (!held.Contains(k))
            {
                input.SetDeviceKey(k, false);
            }
        }

        foreach (var k in taps)
        {
            input.TapVirtual(k);
        }

        taps.Clear();
        foreach (var (name, value) in axes)
        {
            input.AddAxis(name, value);
        }

        Script?.Invoke(input);
    }

    void IPlatform.Render(Scene scene) => RenderCount++;
}
