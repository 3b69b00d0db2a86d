using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game;

/// <summary>
/// What must hold after every frame of any run, checked by the random-input soak: nothing went
/// wrong (no error logged, which is how a hook's exception is reported); in the play scene the
/// squirrel's pose is finite, it is inside the play area's walls and not under the ground, its
/// health is within its range; every creature's pose is finite; every vitals bar's fill is a
/// number in 0..1; and the stored progress never goes back except by the game's own rules
/// (coins are spent only for a nut or a skin bought in that frame, the nut perhaps eaten at once).
/// </summary>
public sealed class RunInvariants
{
    /// <summary>How far the squirrel's centre may be past a wall or below the ground's surface (its body is 0.3 round).</summary>
    private const float Slack = 0.5f;

    private readonly ForestGround ground = ForestMap.CreateDefault().Ground;
    private readonly List<Component> creatures = [];
    private readonly List<Image> bars = [];
    private string? firstError;
    private Progress last;

    public RunInvariants(EngineLoop engine)
    {
        engine.Log.AddSink((level, text) =>
        {
            if (level >= LogLevel.Error)
            {
                firstError ??= text;
            }
        });
        last = Progress.Read(engine);
    }

    /// <summary>Null when every invariant holds after this frame, else what broke.</summary>
    public string? Check(EngineLoop engine)
    {
        if (firstError is not null)
        {
            return "an error was logged: " + firstError;
        }

        var problem = CheckProgress(engine);
        if (problem is not null || engine.Scene is not { IsUnloaded: false } scene)
        {
            return problem;
        }

        if (scene.Index == PlayScene.Index && scene.FindFirst<Player>() is { } player)
        {
            problem = CheckSquirrel(player);
        }

        return problem ?? CheckCreatures(scene) ?? CheckBars(scene);
    }

    private string? CheckSquirrel(Player player)
    {
        var p = player.Transform.Position;
        if (!Finite(p) || !Finite(player.Transform.Rotation))
        {
            return $"the squirrel's pose is not finite: {p}, {player.Transform.Rotation}";
        }

        if (MathF.Abs(p.X) > ForestPlan.PlayHalf + Slack || MathF.Abs(p.Z) > ForestPlan.PlayHalf + Slack)
        {
            return $"the squirrel is outside the walls at {p}";
        }

        var floor = ground.HeightAt(p.X, p.Z);
        if (p.Y < floor - Slack)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the squirrel is under the ground at {p} (ground {floor:0.###})");
        }

        if (!(player.health >= 0 && player.health <= player.maxhealth))
        {
            return string.Create(CultureInfo.InvariantCulture, $"the squirrel's health {player.health} is outside 0..{player.maxhealth}");
        }

        return null;
    }

    private string? CheckCreatures(Scene scene)
    {
        creatures.Clear();
        Collect<Enemy>(scene);
        Collect<Partner>(scene);
        Collect<PatrolMovement>(scene);
        Collect<WanderMovement>(scene);
        Collect<Ant>(scene);
        Collect<Squirrel>(scene);
        foreach (var c in creatures)
        {
            if (!Finite(c.Transform.Position) || !Finite(c.Transform.Rotation))
            {
                return $"{c.Object.Name}'s pose is not finite: {c.Transform.Position}";
            }
        }

        return null;
    }

    private void Collect<T>(Scene scene)
        where T : Component
    {
        foreach (var c in scene.ComponentsOfType(typeof(T)))
        {
            if (!c.IsDestroyed && c.Object.ActiveInHierarchy)
            {
                creatures.Add(c);
            }
        }
    }

    private string? CheckBars(Scene scene)
    {
        bars.Clear();
        scene.FindAll(bars);
        foreach (var bar in bars)
        {
            if (!(bar.FillAmount >= 0f && bar.FillAmount <= 1f))
            {
                return string.Create(CultureInfo.InvariantCulture, $"the fill of {bar.Object.Name} is {bar.FillAmount}");
            }
        }

        return null;
    }

    private string? CheckProgress(EngineLoop engine)
    {
        var now = Progress.Read(engine);
        var before = last;
        last = now;
        if (now.LevelClear < before.LevelClear)
        {
            return $"levelclear went back from {before.LevelClear} to {now.LevelClear}";
        }

        if ((before.Unlocked & ~now.Unlocked) != 0)
        {
            return $"a bought skin was lost (unlock keys {before.Unlocked:b} → {now.Unlocked:b})";
        }

        // A nut bought and eaten in one frame leaves the nut count as it was but the stored health higher.
        var spent = before.Coins - now.Coins;
        var nutEaten = now.Health > before.Health && spent % Player.NutPrice == 0;
        var bought = now.Nuts > before.Nuts || nutEaten || (now.Unlocked & ~before.Unlocked) != 0;
        if (now.Coins < before.Coins && !bought)
        {
            return $"coins went from {before.Coins} to {now.Coins} with nothing bought";
        }

        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private readonly record struct Progress(int LevelClear, int Coins, int Nuts, float Health, int Unlocked)
    {
        public static Progress Read(EngineLoop engine)
        {
            var store = engine.Settings;
            var unlocked = 0;
            for (var skin = 0; skin < 8; skin++)
            {
                if (store.GetInt(ProgressKeys.Unlock(skin)) == 1)
                {
                    unlocked |= 1 << skin;
                }
            }

            return new Progress(store.GetInt(ProgressKeys.LevelClear), store.GetInt(ProgressKeys.Coins), store.GetInt(ProgressKeys.Nuts), store.GetFloat(ProgressKeys.Health), unlocked);
        }
    }
}
