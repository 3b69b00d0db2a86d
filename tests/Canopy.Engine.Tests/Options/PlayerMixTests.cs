/*
 * Sets player-facing values on the audio mix, the look tuning and the display preferences, then
 * reads back what the engine would use. Each object is created alone, without a host, so the first
 * assertions also pin its defaults. The mix and the display preferences carry a Version that moves
 * only when a stored value really changes, which is why values are clamped before they are
 * compared.
 */
using Canopy.Engine.Audio;
using Canopy.Engine.Input;
using Canopy.Engine.Options;

namespace Canopy.Engine.Tests.Options;

/// <summary>The engine's parts that follow the player's options: the mix, look tuning and the display preferences.</summary>
public sealed class PlayerMixTests
{
    [Fact]
    public void Music_follows_the_master_volume_and_everything_else_the_effects_volume_too()
    {
        var mix = new AudioMix { Master = 0.5f, Effects = 0.4f };

        // Music takes the master volume alone, 0.5; effects multiply both, 0.5 × 0.4 = 0.2, hence
        // the small tolerance for float rounding.
        Assert.Equal(0.5f, mix.Gain(AudioChannel.Music));
        Assert.Equal(0.2f, mix.Gain(AudioChannel.Effects), 1e-6f);
    }

    [Fact]
    public void The_mix_clamps_counts_only_real_changes_and_reads_nan_as_full()
    {
        var mix = new AudioMix();
        // Master starts at 1, so this assignment is no change. Next, -3 clamps to 0 and counts
        // once, and NaN becomes 1, which Effects already holds, so Version ends at 1.
        mix.Master = 1f;
        Assert.Equal(0, mix.Version);
        mix.Master = -3f;
        mix.Effects = float.NaN;
        Assert.Equal(0f, mix.Master);
        Assert.Equal(1f, mix.Effects);
        Assert.Equal(1, mix.Version);
    }

    [Fact]
    public void Look_tuning_scales_mouse_and_stick_apart_and_inverts_either_axis()
    {
        var look = new LookTuning();
        Assert.Equal(0.3f, look.MouseX(0.3f));
        Assert.Equal(-0.7f, look.StickY(-0.7f));

        look.MouseSensitivity = 2f;
        look.StickSensitivity = 0.5f;
        // InvertY flips the vertical axis of mouse and stick alike, after or before scaling with
        // the same result, and leaves both horizontal axes alone.
        look.InvertY = true;
        Assert.Equal(2f, look.MouseX(1f));
        Assert.Equal(-2f, look.MouseY(1f));
        Assert.Equal(0.5f, look.StickX(1f));
        Assert.Equal(-0.5f, look.StickY(1f));

        look.MouseSensitivity = float.NaN;
        Assert.Equal(1f, look.MouseSensitivity);
    }

    [Fact]
    public void Display_preferences_count_a_change_once_and_clamp_their_scales()
    {
        var d = new DisplayPreferences();
        d.Fullscreen = false;
        d.VSync = true;
        Assert.Equal(0, d.Version);

        d.Fullscreen = true;
        d.Fullscreen = true;
        // The cap clamps to 0 and adds nothing to Version, so of these three assignments only the
        // first switch to fullscreen counts.
        d.FrameCap = -5;
        Assert.Equal(1, d.Version);
        Assert.Equal(0, d.FrameCap);

        d.UiScale = 40f;
        d.TextScale = float.NaN;
        Assert.Equal(2f, d.UiScale);
        Assert.Equal(1f, d.TextScale);
    }
}
