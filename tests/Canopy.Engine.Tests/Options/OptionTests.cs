/*
 * Checks how range, toggle and choice options turn raw store entries into usable values, and how a
 * set indexes them. Options hold no value of their own here: each read goes to the SettingsStore
 * passed in, so a test plants a raw entry under the option's key and then reads through the
 * option. Out-of-range entries are pulled to the nearest legal value on reading, while absent ones
 * give the default.
 */
using Canopy.Engine.Options;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Options;

public sealed class OptionTests
{
    private readonly SettingsStore store = new();

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(float.NegativeInfinity, 0.5f)]
    [InlineData(-3f, 0.5f)]
    [InlineData(40f, 2f)]
    [InlineData(1.25f, 1.25f)]
    public void A_range_reads_its_stored_value_inside_its_range_and_nan_as_the_default(float stored, float read)
    {
        // With no explicit key the option stores under "opt." plus its name. Only NaN gives the
        // default of 1, as it has no nearest end; infinities clamp to 0.5 or 2 like other
        // outliers.
        var option = new RangeOption("uiScale", "Display", "UI scale", 0.5f, 2f, 1f);
        store.SetFloat(option.Key, stored);

        Assert.Equal(read, option.Read(store));
        Assert.Equal("opt.uiScale", option.Key);
    }

    [Fact]
    public void An_absent_option_reads_as_its_default_and_a_key_of_the_other_kind_as_absent()
    {
        // The explicit key replaces the prefixed one, so this option reads the plain "music"
        // entry.
        var range = new RangeOption("volume", "Sound", "Volume", 0f, 1f, 0.7f, key: "music");
        var toggle = new ToggleOption("shake", "Camera", "Shake", true);
        var choice = new ChoiceOption("level", "Play", "Level", ["a", "b", "c"], ["A", "B", "C"], 1);
        Assert.Equal(0.7f, range.Read(store));
        Assert.True(toggle.Read(store));
        Assert.Equal(1, choice.Read(store));

        // Both entries are zero but of the wrong kind. Were kinds mixed, the volume would read 0
        // and the toggle off; the unchanged defaults show that the entries count as absent.
        store.SetInt("music", 0);
        store.SetFloat(toggle.Key, 0f);
        Assert.Equal(0.7f, range.Read(store));
        Assert.True(toggle.Read(store));
    }

    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(int.MaxValue, 2)]
    public void A_choice_index_out_of_range_reads_as_the_nearest_choice(int stored, int read)
    {
        // The default is the last index, so -1 reading as 0 shows clamping to the nearest end and
        // not a return to the default.
        var choice = new ChoiceOption("shadows", "Display", "Shadows", ["off", "low", "high"], ["Off", "Low", "High"], 2);
        store.SetInt(choice.Key, stored);

        Assert.Equal(read, choice.Read(store));
        Assert.Equal(choice.Choices[read], choice.ReportValue(store));
    }

    [Theory]
    [InlineData(-7, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(99, true)]
    public void A_toggle_reads_any_positive_int_as_on(int stored, bool on)
    {
        var toggle = new ToggleOption("vsync", "Display", "Vsync", true);
        store.SetInt(toggle.Key, stored);

        Assert.Equal(on, toggle.Read(store));
    }

    [Fact]
    public void Cycling_wraps_both_ways_and_writes_clamped_values()
    {
        // Nothing is stored yet, so cycling starts from the default index 1: forward to 2, then
        // round to 0, and one step back from 0 gives 2.
        var choice = new ChoiceOption("cap", "Display", "Cap", ["30", "60", "none"], ["30", "60", "None"], 1);
        choice.Cycle(store);
        choice.Cycle(store);
        Assert.Equal(0, choice.Read(store));
        choice.Cycle(store, -1);
        Assert.Equal(2, choice.Read(store));

        var range = new RangeOption("fov", "Camera", "Field of view", 45f, 90f, 60f, percent: false);
        // The clamp happens before storing, so the store itself holds 90 and not 500. With percent
        // off, the display text is the plain number.
        range.Write(store, 500f);
        Assert.Equal(90f, store.GetFloat(range.Key));
        Assert.Equal("90", range.Display(store));
    }

    [Fact]
    public void A_set_refuses_two_options_of_one_name_and_lists_sections_in_first_use_order()
    {
        var a = new ToggleOption("a", "One", "A", false);
        // The name alone must be unique; a different section does not make the second "a"
        // acceptable.
        Assert.Throws<ArgumentException>(() => new OptionSet(a, new ToggleOption("a", "Two", "A again", true)));

        // The third option returns to section "One", which must not be listed again or moved
        // behind "Two".
        var set = new OptionSet(a, new ToggleOption("b", "Two", "B", false), new ToggleOption("c", "One", "C", false));
        Assert.Equal(["One", "Two"], set.Sections());
        Assert.True(set.IsOptionKey("opt.c"));
        Assert.False(set.IsOptionKey("coins"));
        Assert.Same(a, set.Find("a"));
    }
}
