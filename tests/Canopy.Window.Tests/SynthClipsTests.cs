/*
 * Checks synthesized sounds by their raw samples: each effect name is looked up as a clip and held
 * to shared limits, while the looping music is tested for length, range and a smooth seam.
 */
using Canopy.Engine.Audio;

namespace Canopy.Window.Tests;

public class SynthClipsTests
{
    public static TheoryData<string> Effects => new() { "click", "key", "bite", "eat", "drink", "hit" };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_audible_and_never_clip(string name)
    {
        var clip = Clip(name);

        Assert.InRange(clip.Length, 0.03f, 0.6f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Peaks count on either side of zero: a clip whose strongest sample is -0.2 gives 0.2 and
        // passes.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, $"{name} is nearly silent");

        // Faded ends: starting or stopping one never pops.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void The_music_loop_runs_about_half_a_minute_and_joins_its_end_to_its_start_without_a_jump()
    {
        var music = SynthClips.MusicLoop;
        var s = music.Samples;

        Assert.InRange(music.Length, 20f, 30f);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));

        // The step across the seam is no bigger than the steps inside the music.
        var largestStep = 0f;
        // Starts at 1 so each sample has one before it; the wrap from last to first is left out,
        // being the step judged against this maximum.
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam step {MathF.Abs(s[0] - s[^1])} vs largest {largestStep}");
        Assert.True(s.Take(44100).Max(MathF.Abs) > 0.2f, "the first second is audible: the last chord rings into it");
    }

    /// <summary>
    /// The default arm serves "hit" and any unlisted name, so a name added to Effects needs its own
    /// arm here.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "click" => SynthClips.UiClick,
        "key" => SynthClips.KeyPress,
        "bite" => SynthClips.BiteSound,
        "eat" => SynthClips.EatSound,
        "drink" => SynthClips.DrinkSound,
        _ => SynthClips.HitSound,
    };
}
