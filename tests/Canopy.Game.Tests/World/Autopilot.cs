using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Navigation;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

using SquirrelVitals = Canopy.Game.Player;

/// <summary>
/// Plays the real play scene headless the way a player would: the joystick axes steer the
/// squirrel along a walkable path relative to the orbit camera, Shift runs, and the care and
/// attack controls are pressed through their keyboard shortcuts.
/// </summary>
internal sealed class Autopilot
{
    private readonly NavPath path = new();
    private float replanIn;

    /// <param name="recordTo">When given, the run is recorded there as --record would (seeded with 1000 + the level).</param>
    public Autopilot(int level, string? recordTo = null)
    {
        Game = new GameHost();
        Game.Host.Log.MinimumLevel = LogLevel.Warning;
        Game.Host.FrameTime = 1f / 30f;
        Game.Store.SetInt(ProgressKeys.LevelLoad, level);
        if (recordTo is not null)
        {
            var options = new LaunchOptions { Headless = true, Level = level, Seed = 1000 + level, RecordPath = recordTo };
            Recording = RunRecording.Start(options, Game.Engine, Game.Store, 1, TextWriter.Null)
                ?? throw new InvalidOperationException($"Cannot record to {recordTo}.");
        }

        Game.Load(1);
        Game.Step();
        Player = Game.Find<SquirrelVitals>();
        Squirrel = Player.Object;
        Camera = Game.Find<SmoothCamera>();
        Director = Game.Find<level1>();
        Hud = Game.Find<Play_Screen>();

        // Past the objective screen: play, pressed as --autoplay presses it.
        Assert.True(ObjectiveScreen.PressPlay(Game.Scene, Recording is null ? null : Recording.Click));
        Game.Step();
    }

    /// <summary>The recording of this run, when one was asked for.</summary>
    public RunRecording? Recording { get; }

    /// <summary>Ends the recording with the last frame's hash and closes the file.</summary>
    public void FinishRecording()
    {
        Recording?.Finish();
        Recording?.Dispose();
    }

    public GameHost Game { get; }

    public SquirrelVitals Player { get; }

    public SceneObject Squirrel { get; }

    public SmoothCamera Camera { get; }

    public level1 Director { get; }

    public Play_Screen Hud { get; }

    public Vector3 Position => Squirrel.Transform.Position;

    public float Seconds { get; private set; }

    /// <summary>How close the squirrel keeps to an enemy it fights (from the enemy's centre).</summary>
    public float FightDistance { get; set; } = 1.2f;

    /// <summary>Seconds between attack presses: a brisk but human pace.</summary>
    public float PressInterval { get; set; } = 0.33f;

    /// <summary>Seconds of the last fight from the first hit landed to the enemy's fall, and the squirrel's health lost meanwhile.</summary>
    public (float Seconds, float HealthLost) LastFight { get; private set; }

    public bool Cleared => Play_Screen.Number == 2;

    public bool Failed => Play_Screen.Number == 3;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Step();
            Seconds += Game.Host.FrameTime;
        }
    }

    public void Wait(float seconds)
    {
        Stop();
        Step(Frames(seconds));
    }

    /// <summary>Walks (or runs) over the walkable ground until within <paramref name="within"/> of <paramref name="target"/>.</summary>
    public bool GoTo(Vector3 target, float within = 1.2f, bool run = true, float maxSeconds = 90f, Func<bool>? until = null)
    {
        replanIn = 0f;
        var end = Seconds + maxSeconds;
        while (Seconds < end && !Failed)
        {
            if (Flat(target - Position).Length() < within || (until?.Invoke() ?? false))
            {
                Stop();
                return true;
            }

            Steer(target, run);
            Step();
        }

        Stop();
        return false;
    }

    /// <summary>Keeps close to an enemy, pressing the sweeping attack, until it is beaten.</summary>
    public bool Fight(SceneObject enemy, float maxSeconds = 60f)
    {
        var end = Seconds + maxSeconds;
        var nextPress = 0f;
        var bar = enemy.GetComponent<Enemy>()!.healthbar;
        var firstHit = -1f;
        var healthAtFirstHit = 0f;
        while (Seconds < end && enemy.ActiveInHierarchy && !Failed)
        {
            if (firstHit < 0f && bar.FillAmount < 1f)
            {
                firstHit = Seconds;
                healthAtFirstHit = Player.healthbar.FillAmount;
            }

            var to = Flat(enemy.Transform.Position - Position);
            if (to.Length() > FightDistance)
            {
                Steer(enemy.Transform.Position, true);
            }
            else
            {
                Stop();
            }

            if (to.Length() < PlaySceneSquirrel.AttackRange + 0.5f && Seconds >= nextPress)
            {
                Game.Host.Tap(Key.Alpha1);
                nextPress = Seconds + PressInterval;
            }

            Step();
        }

        Stop();
        LastFight = (Seconds - firstHit, (healthAtFirstHit - Player.healthbar.FillAmount) * 100f);
        return !enemy.ActiveInHierarchy;
    }

    /// <summary>Picks up the food (pick mode, let the rays take it) and eats it.</summary>
    public bool Eat(SceneObject food, float maxSeconds = 20f)
    {
        // Close enough that the squirrel's volume meets the food: the pick button shows.
        var end = Seconds + maxSeconds;
        if (!GoTo(food.Transform.Position, 0.5f, run: false, until: () => Player.Pickupbtn.ActiveInHierarchy || PickShown()))
        {
            return false;
        }

        Game.Host.Tap(Key.F);
        while (Player.object_picked is null && Seconds < end)
        {
            Step();
        }

        if (Player.object_picked is null)
        {
            return false;
        }

        Game.Host.Tap(Key.E);
        while (!food.IsDestroyed && Seconds < end)
        {
            Step();
        }

        Step(2);
        return food.IsDestroyed;
    }

    /// <summary>True while the pick button (shown near food) is up.</summary>
    public bool PickShown() => Squirrel.GetComponent<btn>()!.pick.ActiveInHierarchy;

    public void Press(Key key)
    {
        Game.Host.Tap(key);
        Step();
    }

    public void Stop()
    {
        Game.Host.SetAxis(InputAxes.Vertical, 0f);
        Game.Host.SetAxis(InputAxes.Horizontal, 0f);
        Game.Host.Release(Key.LeftShift);
    }

    public int Frames(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / Game.Host.FrameTime));

    private void Steer(Vector3 target, bool run)
    {
        replanIn -= Game.Host.FrameTime;
        var nav = Game.Scene.Navigation();
        if (replanIn <= 0f || path.CornerCount == 0)
        {
            replanIn = 0.5f;
            if (!nav.CalculatePath(Position, target, path))
            {
                path.Clear();
            }
        }

        var aim = target;
        foreach (var c in path.Corners)
        {
            if (Flat(c - Position).Length() > 1.2f)
            {
                aim = c;
                break;
            }
        }

        var dir = Flat(aim - Position);
        if (dir.LengthSquared() < 1e-6f)
        {
            Stop();
            return;
        }

        dir = Vector3.Normalize(dir);
        var t = Camera.getCameraTarget().Transform;
        var up = Squirrel.Transform.Up;
        var forward = SpiderController.HeadingForward(t.Forward, up);
        var right = MathX.SafeNormalize(MathX.ProjectOnPlane(t.Right, up));
        Game.Host.SetAxis(InputAxes.Vertical, Vector3.Dot(dir, forward));
        Game.Host.SetAxis(InputAxes.Horizontal, Vector3.Dot(dir, right));
        if (run)
        {
            Game.Host.Hold(Key.LeftShift);
        }
        else
        {
            Game.Host.Release(Key.LeftShift);
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
