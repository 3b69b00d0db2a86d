/*
 * Exercises look tuning and display preferences as free-standing objects: defaults first, then
 * changed values, then values out of range or NaN. Results depend on the order of assignments
 * within a test, because sensitivities, the inversion flag and Version carry over from one step to
 * the next.
 */
using Canopy.Engine.Input;
using Canopy.Engine.Options;

namespace Canopy.Engine.Tests.Options;

/// <summary>The engine's parts that follow the player's options: look tuning and the display preferences.</summary>
public sealed class PlayerPreferenceTests
{
    [Fact]
    public void Look_tuning_scales_mouse_and_stick_apart_and_inverts_either_axis()
    {
        var look = new LookTuning();
        // Untouched tuning passes input through unchanged, which means sensitivities of 1 and no
        // inversion.
        Assert.Equal(0.3f, look.MouseX(0.3f));
        Assert.Equal(-0.7f, look.StickY(-0.7f));

        look.MouseSensitivity = 2f;
        look.StickSensitivity = 0.5f;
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
        // These equal the starting values, so Version must stay at 0.
        d.Fullscreen = false;
        d.VSync = true;
        Assert.Equal(0, d.Version);

        d.Fullscreen = true;
        d.Fullscreen = true;
        d.FrameCap = -5;
        Assert.Equal(1, d.Version);
        Assert.Equal(0, d.FrameCap);

        // Too large a scale goes to the upper limit of 2, while NaN, having no nearest limit,
        // reads as 1.
        d.UiScale = 40f;
        d.TextScale = float.NaN;
        Assert.Equal(2f, d.UiScale);
        Assert.Equal(1f, d.TextScale);
    }
}
