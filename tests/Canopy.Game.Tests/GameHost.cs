using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;

namespace Canopy.Game.Tests;

/// <summary>The real game scenes on a headless host with an in-memory store, from a fresh process state.</summary>
internal sealed class GameHost
{
    public GameHost()
    {
        CanopyGame.ResetProcessState();
        Host = new HeadlessHost(Store);
        CanopyGame.Register(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public SettingsStore Store { get; } = new();

    public EngineLoop Engine => Host.Engine;

    public Scene Scene => Host.Scene;

    public NullAudioDevice Audio => (NullAudioDevice)Engine.Audio;

    public Scene Load(int index) => Engine.LoadSceneNow(index);

    /// <summary>Loads the play scene for a stored level and presses play on its objective card.</summary>
    public void PlayLevel(int level)
    {
        Store.SetInt(ProgressKeys.LevelLoad, level);
        Load(1);
        Step(2);
        Assert.True(ObjectiveScreen.PressPlay(Scene), "the objective card shows its play button");
    }

    public T Find<T>()
        where T : Component => Scene.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public SceneObject Named(string name) => Scene.FindByName(name) ?? throw new InvalidOperationException($"No object named {name}.");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Steps until the condition holds; returns the number of frames that took (-1 if never).</summary>
    public int FramesUntil(Func<bool> condition, int max = 2000)
    {
        for (var i = 1; i <= max; i++)
        {
            Host.Step();
            if (condition())
            {
                return i;
            }
        }

        return -1;
    }
}
