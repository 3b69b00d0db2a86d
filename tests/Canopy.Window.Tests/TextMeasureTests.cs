using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Raylib.UI;
using Canopy.Engine.UI;
using Raylib_cs;

namespace Canopy.Window.Tests;

/// <summary>The window's glyph atlas and the engine's headless face agree on every advance, so headless layout is the window's layout.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextMeasureTests
{
    [SkippableFact]
    public void The_atlas_advances_are_the_headless_advances_for_every_loaded_character()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "window tests run under xvfb-run");
        var face = FontMetrics.Shipped;
        Assert.NotNull(face);

        // No config flags: raylib keeps them for every later window of the process.
        GlLibraryPin.Hold();
        Raylib.InitWindow(320, 200, "text measure");
        try
        {
            using var font = new UiFont(UiFont.FindShipped());
            Assert.True(font.IsShipped);
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 224)).Concat("–—‘’“”•…€←↑→↓★☆♥✓✗×÷°·".Select(c => (int)c));
            var differ = codepoints.Where(c => font.Advance(c) != face.Advance(c)).Select(c => $"U+{c:X4} {font.Advance(c)} vs {face.Advance(c)}").ToList();
            Assert.Empty(differ);

            const string text = "Not enough coins: Midnight costs 1000 · [Esc]";
            Assert.Equal(TextLayout.Measure(face, text, 23.5f), font.Measure(text, 23.5f));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
