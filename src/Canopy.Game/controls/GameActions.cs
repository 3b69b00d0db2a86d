using Canopy.Engine.Core;
using Canopy.Engine.Input;

namespace Canopy.Game;

/// <summary>
/// The game's actions and their default keys and pad buttons, kept in the settings store as
/// "opt.bind.&lt;name&gt;.keyboard" and ".pad". Moving and looking also come from the sticks (and
/// looking from the mouse), which are shown and reported with them but not rebound.
/// </summary>
public static class GameActions
{
    public const string StorePrefix = "opt.bind.";

    public const string MoveForward = "moveForward";
    public const string MoveBack = "moveBack";
    public const string MoveLeft = "moveLeft";
    public const string MoveRight = "moveRight";
    public const string Look = "look";
    public const string Run = "run";
    public const string LetGo = "letGo";
    public const string Pick = "pick";
    public const string Eat = "eat";
    public const string Drink = "drink";
    public const string Sweep = "sweepAttack";
    public const string Plain = "plainAttack";
    public const string Partner = "partner";
    public const string BuyNut = "buyNut";
    public const string EatNut = "eatNut";
    public const string Video = "video";
    public const string Pause = "pause";

    /// <summary>
    /// The engine's action map with the game's actions in it, read from the store the first time
    /// it is asked for (scene builders ask, so every host and test gets them).
    /// </summary>
    public static ActionMap Of(EngineLoop engine)
    {
        var map = engine.Actions;
        if (map.Count == 0)
        {
            Install(map);
            map.Load(engine.Settings);
        }

        return map;
    }

    /// <summary>The action named <paramref name="name"/> in <paramref name="engine"/>'s map.</summary>
    public static InputAction Get(EngineLoop engine, string name) => Of(engine)[name];

    private static void Install(ActionMap map)
    {
        map.StorePrefix = StorePrefix;
        const string stick = "LeftStick";
        var forward = map.Add(MoveForward, "Move forward", [Key.W, Key.UpArrow], [Key.PadUp], padExtra: stick);
        var back = map.Add(MoveBack, "Move back", [Key.S, Key.DownArrow], [Key.PadDown], padExtra: stick);
        var left = map.Add(MoveLeft, "Move left", [Key.A, Key.LeftArrow], [Key.PadLeft], padExtra: stick);
        var right = map.Add(MoveRight, "Move right", [Key.D, Key.RightArrow], [Key.PadRight], padExtra: stick);
        map.Add(Look, "Look around", [], [], keyboardExtra: "Mouse", padExtra: "RightStick");
        map.Add(Run, "Run", [Key.LeftShift], [Key.PadRB]);
        map.Add(LetGo, "Let go", [Key.Space], [Key.PadA]);
        map.Add(Pick, "Pick mode", [Key.F], [Key.PadY]);
        map.Add(Eat, "Eat", [Key.E], [Key.PadX]);
        map.Add(Drink, "Drink", [Key.Q], [Key.PadB]);
        map.Add(Sweep, "Sweep attack", [Key.Alpha1], [Key.PadLT]);
        map.Add(Plain, "Bite", [Key.Alpha2], [Key.PadRT]);
        map.Add(Partner, "Call partner", [Key.P], [Key.PadLB]);
        map.Add(BuyNut, "Buy a nut", [Key.N], [Key.PadLS]);
        map.Add(EatNut, "Eat a nut", [Key.J], [Key.PadRS]);
        map.Add(Video, "Watch a video", [Key.G], [Key.PadBack]);
        map.Add(Pause, "Pause", [Key.Escape], [Key.PadStart]);
        map.AddAxis(InputAxes.Horizontal, left, right);
        map.AddAxis(InputAxes.Vertical, back, forward);
    }
}
