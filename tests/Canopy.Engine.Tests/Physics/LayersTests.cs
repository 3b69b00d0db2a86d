/*
 * Checks the layer table: fixed names resist renaming, free slots can be named and looked up, and
 * masks set one bit per layer.
 */
using Canopy.Engine.Physics;

namespace Canopy.Engine.Tests.Physics;

public class LayersTests
{
    [Fact]
    public void Fixed_layers_keep_their_names_free_slots_take_new_ones_and_masks_combine_bits()
    {
        Assert.Equal("Ignore Raycast", Layers.NameOf(Layers.IgnoreRaycast));
        Assert.Equal(Layers.Water, Layers.FromName("Water"));
        Assert.Throws<ArgumentException>(() => Layers.SetName(Layers.UI, "Menus"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Mask(32));

        Layers.SetName(31, "Creature");
        try
        {
            Assert.Equal(31, Layers.FromName("Creature"));
            // Slot 31 sets the sign bit (int.MinValue), Default sets bit 0, and the unknown name
            // adds nothing.
            Assert.Equal(int.MinValue | 1, Layers.MaskOf("Creature", "Default", "no such layer"));
        }
        finally
        {
            // Names are static and outlive the test, so the slot is reset even when an assertion
            // fails.
            Layers.SetName(31, string.Empty);
        }

        Assert.Equal(-1, Layers.FromName("Creature"));
        Assert.Equal(0b1_0001_0000, Layers.Mask(4, 8));
        Assert.False(Layers.Contains(Layers.DefaultRaycastLayers, Layers.IgnoreRaycast));
        Assert.True(Layers.Contains(Layers.DefaultRaycastLayers, 31));
    }
}
