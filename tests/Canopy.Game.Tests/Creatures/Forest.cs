using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Creatures;

/// <summary>
/// A small fixture scene on the real engine, physics and navigation: flat ground, the complete
/// squirrel, the real HUD, and whatever the test adds. The debug log is collected.
/// </summary>
internal sealed class Forest
{
    public Forest(Action<Scene, Forest>? build = null, int level = 0, int emitters = 1, Vector3? squirrelAt = null, float frameTime = 1f / 60f, SettingsStore? store = null)
    {
        CanopyGame.ResetProcessState();
        Store = store ?? new SettingsStore();
        Store.SetInt(ProgressKeys.LevelLoad, level);
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink((_, text) => Lines.Add(text));
        Host = new HeadlessHost(Store, log) { FrameTime = frameTime };
        Host.Load(scene =>
        {
            FixtureWorld.Ground(scene);
            Player = FixtureSquirrel.Build(scene, squirrelAt ?? Vector3.Zero, emitters);
            Hud = HudSetup.Build(scene, PlayLevels.Build(scene), Player.Object.FindChild("Model")!);
            build?.Invoke(scene, this);
        });
    }

    public HeadlessHost Host { get; }

    public SettingsStore Store { get; }

    public List<string> Lines { get; } = [];

    public GamePlayer Player { get; private set; } = null!;

    public Play_Screen Hud { get; private set; } = null!;

    public Scene Scene => Host.Scene;

    public Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;

    public float StoredHealth => Store.GetFloat(ProgressKeys.Health);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames run until the condition held (checked after each frame), or -1.</summary>
    public int FramesUntil(Func<bool> condition, int max = 3000)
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

    public int Logged(string line) => Lines.Count(l => l == line);

    public SceneObject Named(string name) => Scene.FindByName(name) ?? throw new InvalidOperationException($"No object named {name}.");

    /// <summary>A static wall box (a ray blocker) centred at <paramref name="at"/>.</summary>
    public static SceneObject Wall(Scene scene, Vector3 at, Vector3 size)
    {
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }
}
