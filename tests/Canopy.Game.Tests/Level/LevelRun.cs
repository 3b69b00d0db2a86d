using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Persistence;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Level;

/// <summary>The ten-level fixture scene loaded for one stored level, on the real engine.</summary>
internal sealed class LevelRun
{
    public LevelRun(int level)
    {
        CanopyGame.ResetProcessState();
        Store.SetInt(ProgressKeys.LevelLoad, level);
        Host = new HeadlessHost(Store);
        Host.Load(LevelFixture.Build, 1, "levels");
        Director = Scene.FindFirst<level1>(includeInactive: true)!;
        Hud = Scene.FindFirst<Play_Screen>(includeInactive: true)!;
        Player = Scene.FindFirst<GamePlayer>(includeInactive: true)!;
    }

    public HeadlessHost Host { get; }

    public SettingsStore Store { get; } = new();

    public Scene Scene => Host.Scene;

    public level1 Director { get; }

    public Play_Screen Hud { get; }

    public GamePlayer Player { get; }

    public float Dt => Host.FrameTime;

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Presses play on the objective card and runs that frame: time stands still behind the card.</summary>
    public void Play()
    {
        Assert.True(ObjectiveScreen.PressPlay(Scene), "the objective card shows its play button");
        Step();
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Frames until the HUD shows <paramref name="screen"/>, or -1.</summary>
    public int FramesUntilScreen(int screen, int max = 600)
    {
        for (var i = 1; i <= max; i++)
        {
            Host.Step();
            if (Play_Screen.Number == screen)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Puts the squirrel at <paramref name="at"/>, at rest.</summary>
    public void MoveSquirrel(Vector3 at)
    {
        Player.Transform.Position = at;
        Player.GetComponent<Canopy.Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
    }

    public static Enemy EnemyOf(SceneObject o) => o.GetComponent<Enemy>()!;

    public static Partner PartnerOf(SceneObject o) => o.GetComponent<Partner>()!;
}
