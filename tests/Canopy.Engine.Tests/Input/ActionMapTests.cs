/*
 * Covers rebinding of actions: reading stored bindings, swapping keys in conflict, and driving
 * axes from the bound keys. Map registers a fixed set of actions under the prefix "bind.", Load
 * then applies what a SettingsStore holds, and Bind and Reset change both the map and the store.
 * Because a binding is stored as one int per action and device, several tests feed or compare such
 * ints directly.
 */
using Canopy.Engine.Hosting;
using Canopy.Engine.Input;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Input;

public class ActionMapTests
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so every test gets a
    /// fresh engine and action map.
    /// </summary>
    private readonly HeadlessHost host = new();

    private ActionMap Map()
    {
        var map = host.Engine.Actions;
        map.StorePrefix = "bind.";
        var left = map.Add("left", "Left", [Key.A, Key.LeftArrow], [Key.PadLeft]);
        var right = map.Add("right", "Right", [Key.D], [Key.PadRight]);
        map.Add("eat", "Eat", [Key.E], [Key.PadX]);
        map.Add("drink", "Drink", [Key.Q], [Key.PadB]);
        // This action has no keys, just a mouse and a stick axis, which makes it the one that Bind
        // has to refuse.
        map.Add("look", "Look", [], [], "Mouse", "RightStick");
        // The first action pulls the axis towards -1 and the second towards +1.
        map.AddAxis(InputAxes.Horizontal, left, right);
        return map;
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    [InlineData((int)Key.PadA)] // a pad button stored for the keyboard
    [InlineData((int)Key.Q)] // drink's key: two actions would fight over it
    [InlineData((int)Key.E | ((int)Key.E << 8))] // the same key twice
    public void An_unusable_stored_binding_reads_as_the_defaults(int stored)
    {
        var store = new SettingsStore();
        // A stored name is made of the prefix, the action's name and the device. The value is set
        // before Load, which has to reject it without disturbing drink's binding.
        store.SetInt("bind.eat.keyboard", stored);
        var map = Map();

        map.Load(store);

        Assert.Equal([Key.E], map["eat"].Bound(InputDevice.Keyboard));
        Assert.Equal([Key.Q], map["drink"].Bound(InputDevice.Keyboard));
    }

    [Fact]
    public void A_stored_binding_is_read_back_and_a_key_in_use_is_swapped()
    {
        var store = new SettingsStore();
        var map = Map();
        map.Load(store);

        // Q belongs to drink, so the two actions trade keys: eat gets Q, drink gets E, and the out
        // parameter names the action that lost its key.
        Assert.True(map.Bind(store, map["eat"], InputDevice.Keyboard, Key.Q, out var swapped));
        Assert.Same(map["drink"], swapped);
        Assert.Equal([Key.Q], map["eat"].Bound(InputDevice.Keyboard));
        Assert.Equal([Key.E], map["drink"].Bound(InputDevice.Keyboard));
        Assert.False(map.Bind(store, map["eat"], InputDevice.Keyboard, Key.PadA, out _), "a pad button is no keyboard key");
        Assert.False(map.Bind(store, map["look"], InputDevice.Pad, Key.PadA, out _), "the sticks are not rebound");
        Assert.True(map.Bind(store, map["left"], InputDevice.Pad, Key.PadLB, out swapped));
        // No action used PadLB, so nothing was swapped.
        Assert.Null(swapped);

        // A second engine with the same names, prefix and defaults reads the same store, which
        // proves that Bind saved both sides of the swap.
        var again = new HeadlessHost().Engine.Actions;
        again.StorePrefix = "bind.";
        again.Add("left", "Left", [Key.A, Key.LeftArrow], [Key.PadLeft]);
        again.Add("right", "Right", [Key.D], [Key.PadRight]);
        again.Add("eat", "Eat", [Key.E], [Key.PadX]);
        again.Add("drink", "Drink", [Key.Q], [Key.PadB]);
        again.Load(store);
        Assert.Equal([Key.Q], again["eat"].Bound(InputDevice.Keyboard));
        Assert.Equal([Key.E], again["drink"].Bound(InputDevice.Keyboard));
        Assert.Equal([Key.PadLB], again["left"].Bound(InputDevice.Pad));

        map.Reset(store);
        Assert.Equal([Key.E], map["eat"].Bound(InputDevice.Keyboard));
        Assert.Equal([Key.A, Key.LeftArrow], map["left"].Bound(InputDevice.Keyboard));
    }

    [Fact]
    public void Bound_keys_drive_their_axis_and_actions_and_the_device_in_use_follows_the_last_press()
    {
        var store = new SettingsStore();
        var map = Map();
        map.Load(store);
        host.Load(_ => { });
        map.Bind(store, map["right"], InputDevice.Keyboard, Key.L, out _);

        host.Hold(Key.L);
        host.Step();
        Assert.Equal(1f, host.Engine.Input.GetAxis(InputAxes.Horizontal));
        Assert.Equal(InputDevice.Keyboard, map.Device);
        host.Release(Key.L);
        host.Hold(Key.D);
        host.Step();
        // D was the default for right. Holding it now does nothing, since a new binding replaces
        // the old key instead of adding to it.
        Assert.Equal(0f, host.Engine.Input.GetAxis(InputAxes.Horizontal));
        host.Release(Key.D);

        host.Tap(Key.PadX);
        host.Step();
        Assert.True(map["eat"].Pressed(host.Engine.Input));
        Assert.Equal(InputDevice.Pad, map.Device);
        Assert.Equal(Key.PadX, map["eat"].Shown(map.Device));
        // A press on the other device is enough to switch back, with no setting involved.
        host.Tap(Key.E);
        host.Step();
        Assert.Equal(InputDevice.Keyboard, map.Device);
    }

    [Fact]
    public void Up_to_three_keys_fit_one_stored_int()
    {
        Key[] keys = [Key.W, Key.UpArrow, Key.Keypad8];
        // Decoding must return the keys in their original order, as the sequence comparison
        // checks.
        Assert.Equal(keys, ActionMap.Decode(ActionMap.Encode(keys), InputDevice.Keyboard));
        // Decoding needs the device to tell whether the keys fit it; keyboard keys read as a pad
        // binding give null.
        Assert.Null(ActionMap.Decode(ActionMap.Encode(keys), InputDevice.Pad));
    }
}
