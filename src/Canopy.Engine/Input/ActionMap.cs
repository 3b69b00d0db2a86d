using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Input;

/// <summary>
/// The actions a game offers and the keys and pad buttons bound to them, kept in the settings
/// store (one int per action and device under <c>prefix + name + ".keyboard"</c> / <c>".pad"</c>:
/// up to three keys, 8 bits each). A stored value that names no key of its device, or a key
/// another action already holds, reads as the action's defaults, so a hand-edited file starts
/// fine. As an input pass (before the UI's) it turns bound direction actions into their axes and
/// notes which device the player used last, so prompts can show that device's buttons.
/// </summary>
public sealed class ActionMap : IInputPass
{
    private const int MaxKeys = 3;
    private readonly List<InputAction> actions = [];
    private readonly Dictionary<string, InputAction> byName = new(StringComparer.Ordinal);
    private readonly List<(string Axis, InputAction Negative, InputAction Positive)> axes = [];
    private Vector2 lastPointer;
    private bool pointerSeen;

    /// <summary>The store keys' prefix ("opt.bind.").</summary>
    public string StorePrefix { get; set; } = "bind.";

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>The device the player used last (keyboard and mouse until a pad button or stick is used).</summary>
    public InputDevice Device { get; private set; }

    /// <summary>Raised by every change of a binding or of <see cref="Device"/>; prompts compare it to redraw their text.</summary>
    public int Version { get; private set; }

    public int Count => actions.Count;

    public InputAction this[string name] => byName[name];

    public bool TryGet(string name, out InputAction action) => byName.TryGetValue(name, out action!);

    /// <summary>Adds an action with its default keys and pad buttons.</summary>
    public InputAction Add(string name, string label, Key[] keys, Key[] pads, string? keyboardExtra = null, string? padExtra = null)
    {
        if (keys.Any(k => !PadBindings.IsKeyboard(k)) || pads.Any(k => !PadBindings.IsPad(k)) || keys.Length > MaxKeys || pads.Length > MaxKeys)
        {
            throw new ArgumentException($"Action '{name}' has a default key of the wrong device or too many keys.");
        }

        var action = new InputAction(actions.Count, name, label, keys, pads, keyboardExtra, padExtra);
        actions.Add(action);
        byName.Add(name, action);
        return action;
    }

    /// <summary>Makes <paramref name="axis"/> read −1 while <paramref name="negative"/> is held and +1 while <paramref name="positive"/> is.</summary>
    public void AddAxis(string axis, InputAction negative, InputAction positive) => axes.Add((axis, negative, positive));

    /// <summary>The store key of <paramref name="action"/>'s binding on <paramref name="device"/>.</summary>
    public string StoreKey(InputAction action, InputDevice device) =>
        StorePrefix + action.Name + (device == InputDevice.Pad ? ".pad" : ".keyboard");

    /// <summary>
    /// Reads every binding from <paramref name="store"/>. A stored binding counts when it names
    /// keys of its device that no other action holds (by its own stored binding, or by default
    /// when it has none); otherwise the action keeps its defaults, less any key taken already.
    /// </summary>
    public void Load(SettingsStore store)
    {
        foreach (var device in Devices)
        {
            var stored = new Key[]?[actions.Count];
            foreach (var a in actions)
            {
                if (a.Rebindable(device) && store.HasKey(StoreKey(a, device)))
                {
                    stored[a.Index] = Decode(store.GetInt(StoreKey(a, device), -1), device);
                }
            }

            var taken = new HashSet<Key>();
            foreach (var a in actions)
            {
                var keys = stored[a.Index];
                if (keys is not null && keys.All(k => !taken.Contains(k) && !actions.Any(o => o != a && stored[o.Index] is null && o.Defaults(device).Contains(k))))
                {
                    taken.UnionWith(keys);
                }
                else
                {
                    stored[a.Index] = null;
                }
            }

            foreach (var a in actions)
            {
                var keys = stored[a.Index] ?? [.. a.Defaults(device).Where(k => !taken.Contains(k))];
                taken.UnionWith(keys);
                a.Set(device, keys);
            }
        }

        Version++;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> on <paramref name="device"/> and
    /// stores it. The action that held the key before gets the action's old first key in its
    /// place (a swap); it is returned, or null when the key was free. Returns false when the key
    /// does not belong to the device or the action is not rebindable there.
    /// </summary>
    public bool Bind(SettingsStore store, InputAction action, InputDevice device, Key key, out InputAction? swapped)
    {
        swapped = null;
        var rightDevice = device == InputDevice.Pad ? PadBindings.IsPad(key) : PadBindings.IsKeyboard(key);
        if (!rightDevice || !action.Rebindable(device))
        {
            return false;
        }

        var old = action.Bound(device);
        var holder = Holder(key, device);
        if (holder is not null && holder != action)
        {
            var given = old.Count > 0 ? old[0] : Key.None;
            var list = holder.Bound(device).Select(k => k == key ? given : k).Where(k => k != Key.None).Distinct().ToArray();
            holder.Set(device, list);
            Store(store, holder, device);
            swapped = holder;
        }

        action.Set(device, [key]);
        Store(store, action, device);
        Version++;
        return true;
    }

    /// <summary>Puts every binding back to its default and forgets the stored ones.</summary>
    public void Reset(SettingsStore store)
    {
        foreach (var device in Devices)
        {
            foreach (var a in actions)
            {
                a.Set(device, [.. a.Defaults(device)]);
                if (a.Rebindable(device))
                {
                    Store(store, a, device);
                }
            }
        }

        Version++;
    }

    /// <summary>The action bound to <paramref name="key"/>, or null.</summary>
    public InputAction? Holder(Key key, InputDevice device)
    {
        foreach (var a in actions)
        {
            if (a.Bound(device).Contains(key))
            {
                return a;
            }
        }

        return null;
    }

    public void Feed(Scene scene, InputState input)
    {
        foreach (var (axis, negative, positive) in axes)
        {
            var v = (positive.HeldSoFar(input) ? 1f : 0f) - (negative.HeldSoFar(input) ? 1f : 0f);
            if (v != 0)
            {
                input.AddAxis(axis, v);
            }
        }

        var device = Device;
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            // At this point GetKey still reads last frame's state: a key down now and up then is new.
            if (input.IsDownSoFar(k) && !input.GetKey(k))
            {
                device = PadBindings.IsPad(k) ? InputDevice.Pad : InputDevice.Keyboard;
            }
        }

        if (input.PadStickMoved)
        {
            device = InputDevice.Pad;
        }

        if (input.PointerPressed || (pointerSeen && input.PointerPosition != lastPointer))
        {
            device = InputDevice.Keyboard;
        }

        lastPointer = input.PointerPosition;
        pointerSeen = true;
        if (device != Device)
        {
            Device = device;
            Version++;
        }
    }

    public void React(Scene scene, InputState input)
    {
    }

    /// <summary>Encodes up to three keys in one stored int (first key in the low byte).</summary>
    public static int Encode(IReadOnlyList<Key> keys)
    {
        var value = 0;
        for (var i = Math.Min(keys.Count, MaxKeys) - 1; i >= 0; i--)
        {
            value = (value << 8) | (int)keys[i];
        }

        return value;
    }

    /// <summary>The keys of a stored int, or null when it names no usable key of <paramref name="device"/>.</summary>
    public static Key[]? Decode(int value, InputDevice device)
    {
        if (value <= 0 || value >= 1 << (8 * MaxKeys))
        {
            return null;
        }

        var keys = new List<Key>(MaxKeys);
        for (; value != 0; value >>= 8)
        {
            var k = (Key)(value & 0xFF);
            var ok = device == InputDevice.Pad ? PadBindings.IsPad(k) : PadBindings.IsKeyboard(k);
            if (!ok || keys.Contains(k))
            {
                return null;
            }

            keys.Add(k);
        }

        return [.. keys];
    }

    private static readonly InputDevice[] Devices = [InputDevice.Keyboard, InputDevice.Pad];

    private void Store(SettingsStore store, InputAction action, InputDevice device) =>
        store.SetInt(StoreKey(action, device), Encode(action.Bound(device)));
}
