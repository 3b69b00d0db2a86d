using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// A seeded random player, run first among the input passes as a device would be: it steers and
/// looks in random directions for random stretches, runs now and then, taps the game's keys
/// (care, attack, partner, shop, pause, confirm, mode) and clicks shown buttons through the
/// pointer (play, pause, restart, home, the menu's levels and skins...). It never presses the
/// menu's "Quit", by click or by its shortcut, so a soak does not end itself.
/// </summary>
public sealed class MonkeyInput : IInputPass
{
    private const string QuitButton = "Quit";

    private static readonly Key[] Keys =
        [Key.E, Key.F, Key.Q, Key.Alpha1, Key.Alpha2, Key.P, Key.N, Key.J, Key.G, Key.Escape, Key.Enter, Key.Space, Key.Tab];

    private readonly Random random;
    private readonly List<Button> buttons = [];
    private Vector2 move;
    private Vector2 look;
    private bool run;
    private double nextChange;
    private Vector2 pointer = new(640, 360);
    private bool releaseNext;

    public MonkeyInput(int seed) => random = new Random(seed);

    public void Feed(Scene scene, InputState input)
    {
        var time = scene.Engine.Time;
        input.PointerPosition = pointer;
        if (releaseNext)
        {
            releaseNext = false;
            input.PointerDown = false;
            input.PointerReleased = true;
        }
        else if (random.NextDouble() < 0.012)
        {
            PressButton(scene, input);
        }

        if (time.UnscaledTime >= nextChange)
        {
            nextChange = time.UnscaledTime + 0.3 + (random.NextDouble() * 2.2);
            var angle = random.NextDouble() * Math.Tau;
            move = random.NextDouble() < 0.2 ? Vector2.Zero : new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            look = random.NextDouble() < 0.7 ? Vector2.Zero : new Vector2((float)(random.NextDouble() * 2) - 1, (float)(random.NextDouble() * 2) - 1);
            run = random.NextDouble() < 0.4;
        }

        if (run)
        {
            input.HoldVirtual(Key.LeftShift);
        }

        input.AddAxis(InputAxes.Horizontal, move.X);
        input.AddAxis(InputAxes.Vertical, move.Y);
        input.AddAxis(InputAxes.MouseX, look.X * InputAxes.StickLookPerSecond * time.UnscaledDeltaTime);
        input.AddAxis(InputAxes.MouseY, look.Y * InputAxes.StickLookPerSecond * time.UnscaledDeltaTime);

        if (random.NextDouble() < 0.025)
        {
            var key = Keys[random.Next(Keys.Length)];
            if (!QuitsOn(scene, key))
            {
                input.TapVirtual(key);
            }
        }
    }

    public void React(Scene scene, InputState input)
    {
    }

    private void PressButton(Scene scene, InputState input)
    {
        ShownButtons(scene);
        buttons.RemoveAll(static b => b.Name == QuitButton);
        if (buttons.Count == 0)
        {
            return;
        }

        pointer = UIElementPath.CentrePixels(buttons[random.Next(buttons.Count)].Object);
        input.PointerPosition = pointer;
        input.PointerDown = true;
        input.PointerPressed = true;
        releaseNext = true;
    }

    private bool QuitsOn(Scene scene, Key key)
    {
        ShownButtons(scene);
        // Enter also presses whatever has the keyboard focus, which Tab or the stick may have moved to Quit.
        return buttons.Exists(b => b.Name == QuitButton && (b.Answers(key) || (key is Key.Enter && b.IsFocused)));
    }

    private void ShownButtons(Scene scene)
    {
        buttons.Clear();
        scene.FindAll(buttons);
        buttons.RemoveAll(static b => !b.Interactable || !b.IsActiveAndEnabled || b.Object.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true });
    }
}
