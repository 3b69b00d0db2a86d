/*
 * Covers the store's in-memory rules on an instance that is given no folder: fallbacks, the two
 * value kinds, key matching and what counts as a change. One key holds one value of one kind, and
 * a read as the other kind acts as if the key were absent. Flush still clears IsDirty here, and
 * the change tests use it to get a clean baseline before the second set.
 */
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Persistence;

public class SettingsStoreTests
{
    [Fact]
    public void Absent_keys_read_as_zero_or_the_given_value()
    {
        var store = new SettingsStore();

        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(-3, store.GetInt("coins", -3));
        Assert.Equal(0f, store.GetFloat("watergain"));
        Assert.Equal(0.4f, store.GetFloat("watergain", 0.4f));
        Assert.False(store.HasKey("coins"));
        // Reading with a fallback must not store it, or mere lookups would cause writes.
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_key_read_as_the_other_kind_behaves_as_absent_and_setting_the_other_kind_replaces_it()
    {
        var store = new SettingsStore();
        store.SetFloat("health", 2.5f);
        store.SetInt("coins", 3);

        Assert.Equal(0, store.GetInt("health"));
        Assert.Equal(7, store.GetInt("health", 7));
        Assert.Equal(0f, store.GetFloat("coins"));
        Assert.Equal(1.5f, store.GetFloat("coins", 1.5f));
        // HasKey ignores the kind, so it can be true while GetInt still returns its fallback.
        Assert.True(store.HasKey("health"));

        store.SetInt("health", 4);

        Assert.Equal(4, store.GetInt("health"));
        Assert.Equal(-1f, store.GetFloat("health", -1f));
        // One entry per key remains, with the old 2.5 gone and the unused float field at 0.
        // "coins" comes first although "health" was set first, so the list is ordered by key.
        Assert.Equal([new SettingEntry("coins", SettingKind.Int, 3, 0f), new SettingEntry("health", SettingKind.Int, 4, 0f)], store.GetEntries());
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = new SettingsStore();
        store.SetInt("Nuts", 1);
        store.SetInt("nuts", 2);

        Assert.Equal(1, store.GetInt("Nuts"));
        Assert.Equal(2, store.GetInt("nuts"));
        Assert.False(store.HasKey("NUTS"));
    }

    // Float values are given as bit patterns so NaN and -0 are exact.
    [Theory]
    [InlineData(0x3F400000, 0x3F400000, false)] // 0.75 again
    [InlineData(0x7FC00000, 0x7FC00000, false)] // the same NaN: unequal by ==, equal bitwise
    [InlineData(0x00000000, unchecked((int)0x80000000), true)] // 0 then -0: equal by ==, a different value
    [InlineData(0x3F800000, 0x3F800001, true)] // 1 then the next float up
    public void Setting_a_float_dirties_the_store_only_when_the_bits_change(int firstBits, int secondBits, bool dirty)
    {
        var store = new SettingsStore();
        store.SetFloat("music", BitConverter.Int32BitsToSingle(firstBits));
        // Clears the change made by the first set, so IsDirty below depends on the second set
        // alone.
        store.Flush();
        Assert.False(store.IsDirty);

        store.SetFloat("music", BitConverter.Int32BitsToSingle(secondBits));

        Assert.Equal(dirty, store.IsDirty);
        // Reading the bits back shows that a change from 0 to -0 is really stored and not just
        // flagged.
        Assert.Equal(secondBits, BitConverter.SingleToInt32Bits(store.GetFloat("music")));
    }

    [Fact]
    public void Setting_the_same_int_is_not_a_change_but_the_same_number_as_the_other_kind_is()
    {
        var store = new SettingsStore();
        store.SetInt("levelload", 0);
        Assert.True(store.IsDirty); // a new key, even holding the absent value, is a change
        store.Flush();

        store.SetInt("levelload", 0);
        Assert.False(store.IsDirty);

        // Zero as an int and zero as a float are different entries, so replacing one with the
        // other has to be written.
        store.SetFloat("levelload", 0f);
        Assert.True(store.IsDirty);
    }
}
