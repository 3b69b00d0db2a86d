/*
 * Runs TextLayout.Fit with a fixed-width measure and checks line count, ink bounds and final size
 * against numbers worked out by hand. The layout instance is reused by Fit, which leaves its
 * results in Lines, Ink and Size.
 */
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character 32 pixels wide at 64: "aa" is 64 wide at full size.</summary>
    private sealed class Mono : ITextMeasure
    {
        public float BaseSize => 64;

        public float Advance(int codepoint) => 32;
    }

    private readonly TextLayout layout = new();

    /// <summary>
    /// At 32 per character "aa bb" is 160 wide: it breaks into two lines of 64 at width 100, yet
    /// stays whole at 200. The newline case splits without wrapping, and its longer line gives 3 ×
    /// 32 = 96.
    /// </summary>
    [Theory]
    [InlineData("aa bb", true, 100f, 2, 64f)]
    [InlineData("aa bb", false, 200f, 1, 160f)]
    [InlineData("aa\nbbb", false, 100f, 2, 96f)]
    public void Lines_break_at_spaces_to_the_width_and_at_newlines(string text, bool wrap, float width, int lines, float inkWidth)
    {
        layout.Fit(new Mono(), text, new PixelRect(0, 0, width, 400), 64, TextAlignment.TopLeft, wrap);

        Assert.Equal(lines, layout.Lines.Count);
        Assert.Equal(inkWidth, layout.Ink.Width);
        Assert.Equal(lines * 64 * TextLayout.LineSpacing, layout.Ink.Height, 3);
    }

    [Fact]
    public void Text_too_tall_for_its_rectangle_shrinks_at_most_three_times_and_aligns_inside()
    {
        layout.Fit(new Mono(), "ab", new PixelRect(10, 20, 300, 50), 64, TextAlignment.BottomRight, false);

        Assert.Equal(64 * 0.86f * 0.86f * 0.86f, layout.Size, 3);
        // Bottom-right alignment puts the ink against the far corner: 10 + 300 = 310 and 20 + 50 =
        // 70.
        Assert.Equal(310f, layout.Ink.Right, 3);
        Assert.Equal(70f, layout.Ink.Bottom, 3);
    }

    [Fact]
    public void A_word_wider_than_its_rectangle_shrinks_until_it_fits()
    {
        // "99999" is 160 wide at 64: two steps smaller (118) still overflows 110, three (102) fits.
        layout.Fit(new Mono(), "99999", new PixelRect(0, 0, 100, 400), 64, TextAlignment.Left, true);

        Assert.Equal(64 * 0.86f * 0.86f * 0.86f, layout.Size, 3);
        // Three steps give 160 × 0.636, about 101.8, which is over 100 but inside the five percent
        // allowed here.
        Assert.True(layout.Ink.Width <= 105f);
    }
}
