using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Persistence;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// The options screen's press-to-bind rows: one row per action with its keyboard keys and its pad
/// buttons as buttons. Pressing one shows "Press a key for Eat · Escape cancels"; the next key (or
/// pad button, in the pad column) that goes down is bound, Escape cancels (and so does a pad button
/// in the keyboard column, so a pad-only player is never stuck), and a key another action
/// held is swapped, which the status line says ("Swapped: Eat is Q, Drink is now E"). "Reset to
/// defaults" puts every binding back. While a prompt waits, keys press no shortcut (the engine's
/// <see cref="UIInput.KeyCapture"/>), so binding Escape's neighbours or a button's shortcut key
/// does not also press that button.
/// </summary>
public sealed class BindingRows : Component
{
    /// <summary>The size of the panel the rows fill, in canvas units.</summary>
    public static readonly Vector2 PanelSize = new(1520, 540);

    // The actions in two columns side by side (action, keyboard, pad), a heading over each and
    // the status line under them: nine lines of 50 units and the status in 540 units. Text of 30
    // units is about 20 px at 1280×800 (the options canvas scale there is about 0.7).
    private const float Line = 50f;
    private const float RowHeight = 44f;
    private const float Font = 30f;
    private const float ColumnWidth = 760f;
    private const float LabelX = 10f;
    private const float LabelWidth = 300f;
    private const float KeyboardX = 320f;
    private const float PadX = 540f;
    private const float CellWidth = 210f;
    private readonly List<(InputAction Action, InputDevice Device, Text Caption)> cells = [];
    private SettingsStore store = null!;
    private ActionMap map = null!;
    private Text status = null!;
    private (InputAction Action, InputDevice Device)? waiting;
    private int shownVersion = -1;

    /// <summary>The action and device a prompt waits for, if any.</summary>
    public (InputAction Action, InputDevice Device)? Waiting => waiting;

    /// <summary>The status line's text (the prompt, or what the last binding did).</summary>
    public string Status => status.Value;

    /// <summary>
    /// Builds the rows into <paramref name="host"/> (a panel of <see cref="PanelSize"/>, anchored at
    /// its top left); bindings are written to <paramref name="store"/> as they change.
    /// </summary>
    public static BindingRows Build(SceneObject host, SettingsStore store)
    {
        var rows = host.AddComponent<BindingRows>();
        rows.store = store;
        rows.map = GameActions.Of(host.Scene.Engine);
        var actions = rows.map.Actions;
        var perColumn = (actions.Count + 1) / 2;
        for (var column = 0; column < 2; column++)
        {
            var x = column * ColumnWidth;
            var suffix = column == 0 ? string.Empty : "Right";
            Cell(host, "Head" + suffix, "Action", 0, x + LabelX, LabelWidth, Palette.Forest);
            Cell(host, "HeadKeyboard" + suffix, "Keyboard", 0, x + KeyboardX, CellWidth, Palette.Forest);
            Cell(host, "HeadPad" + suffix, "Pad", 0, x + PadX, CellWidth, Palette.Forest);
        }

        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var x = i < perColumn ? 0f : ColumnWidth;
            var y = -(1 + (i % perColumn)) * Line;
            var row = host.Scene.CreateObject("Bind_" + action.Name, host);
            row.AddComponent<UIRect>().At(0, 1, new Vector2(x, y), new Vector2(ColumnWidth, RowHeight));
            Cell(row, "Label", action.Label, 0, LabelX, LabelWidth, Palette.Ink);
            rows.Column(row, action, InputDevice.Keyboard, KeyboardX, CellWidth);
            rows.Column(row, action, InputDevice.Pad, PadX, CellWidth);
        }

        var bottom = -(perColumn + 1) * Line;
        rows.status = UiKit.Label(host, "Status", string.Empty, 0, 1, new Vector2(LabelX, bottom), new Vector2(1150, RowHeight), Font, TextAlignment.Left, Palette.Bark);
        var reset = UiKit.Button(host, "Reset", "Reset to defaults", 0, 1, new Vector2(ColumnWidth + PadX - 100, bottom), new Vector2(CellWidth + 100, RowHeight), rows.ResetAll, Key.None, Palette.Bark, Font);
        Snug(reset);
        rows.Refresh();
        return rows;
    }

    /// <summary>Starts a prompt for <paramref name="action"/> on <paramref name="device"/>.</summary>
    public void Begin(InputAction action, InputDevice device)
    {
        waiting = (action, device);
        Engine.UIInput.KeyCapture = Take;
        status.Value = device == InputDevice.Pad
            ? $"Press a pad button for {action.Label} · Escape cancels"
            : $"Press a key for {action.Label} · Escape cancels";
        Refresh();
    }

    /// <summary>Ends a waiting prompt without binding.</summary>
    public void Cancel()
    {
        if (waiting is null)
        {
            return;
        }

        waiting = null;
        ReleaseCapture();
        status.Value = "Cancelled";
        Refresh();
    }

    public override void OnFrame()
    {
        if (map.Version != shownVersion)
        {
            Refresh();
        }
    }

    public override void OnDisable()
    {
        // Leaving the screen mid-prompt must not leave the keys captured.
        waiting = null;
        ReleaseCapture();
    }

    private void Take(Key key)
    {
        if (waiting is not { } w)
        {
            ReleaseCapture();
            return;
        }

        if (key == Key.Escape)
        {
            Cancel();
            return;
        }

        if (w.Device == InputDevice.Keyboard && PadBindings.IsPad(key))
        {
            // A player on the pad alone must be able to leave a keyboard prompt.
            Cancel();
            return;
        }

        if (w.Device == InputDevice.Pad && !PadBindings.IsPad(key))
        {
            return;
        }

        waiting = null;
        ReleaseCapture();
        var old = w.Action.Shown(w.Device);
        map.Bind(store, w.Action, w.Device, key, out var swapped);
        status.Value = swapped is null
            ? $"{w.Action.Label}: {KeyNames.Name(key)}"
            : $"Swapped: {w.Action.Label} is {KeyNames.Name(key)}, {swapped.Label} is now {KeyNames.Name(old)}";
        Refresh();
    }

    private void ResetAll()
    {
        waiting = null;
        ReleaseCapture();
        map.Reset(store);
        status.Value = "Every key and button is back to its default";
        Refresh();
    }

    private void ReleaseCapture()
    {
        if (Object is not null && Engine.UIInput.KeyCapture == Take)
        {
            Engine.UIInput.KeyCapture = null;
        }
    }

    private void Refresh()
    {
        shownVersion = map.Version;
        foreach (var (action, device, caption) in cells)
        {
            caption.Value = waiting is { } w && w.Action == action && w.Device == device ? "Press..." : action.Names(device);
        }
    }

    private void Column(SceneObject row, InputAction action, InputDevice device, float x, float width)
    {
        var name = device == InputDevice.Pad ? "Pad" : "Keyboard";
        if (!action.Rebindable(device))
        {
            cells.Add((action, device, Cell(row, name, action.Names(device), 0, x, width, Palette.Bark)));
            return;
        }

        var button = UiKit.Button(row, name, action.Names(device), 0, 1, new Vector2(x, 0), new Vector2(width, RowHeight), () => Begin(action, device), Key.None, Palette.Acorn, Font);
        Snug(button);
        cells.Add((action, device, button.Object.GetComponentInChildren<Text>()!));
    }

    /// <summary>The caption fills the low button with a small margin (a button's usual margin would leave its text no room).</summary>
    private static void Snug(Button button) => button.Object.GetComponentInChildren<Text>()!.Object.GetComponent<UIRect>()!.Fill(1);

    private static Text Cell(SceneObject parent, string name, string text, float y, float x, float width, Color color)
    {
        var label = UiKit.Label(parent, name, text, 0, 1, new Vector2(x, y), new Vector2(width, RowHeight), Font, TextAlignment.Left, color);
        return label;
    }
}
