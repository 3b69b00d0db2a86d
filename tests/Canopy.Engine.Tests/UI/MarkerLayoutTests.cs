using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Engine.Tests.UI;

public class MarkerLayoutTests
{
    private sealed class EvenFace : ITextMeasure
    {
        public float BaseSize => 10f;

        public float Advance(int codepoint) => 6f;
    }

    [Theory]
    [InlineData(MarkerStyle.Guide)]
    [InlineData(MarkerStyle.Caption)]
    public void A_label_that_would_print_over_a_nearer_one_is_left_out(MarkerStyle style)
    {
        var host = new HeadlessHost();
        ObjectiveMarker near = null!, behind = null!, aside = null!;
        host.Load(s =>
        {
            s.CreateObject("Camera").AddComponent<Camera>();
            ObjectiveMarker Marker(string label, Vector3 at)
            {
                var m = s.CreateObject(label).AddComponent<ObjectiveMarker>();
                m.Transform.Position = at;
                m.Label = label;
                m.Style = style;
                return m;
            }

            // Two a little apart in depth along the same line of sight, one well to the side.
            behind = Marker("Behind", new Vector3(0.3f, 0f, 11f));
            near = Marker("Near", new Vector3(0f, 0f, 10f));
            aside = Marker("Aside", new Vector3(6f, 0f, 10f));
        });
        host.Step();

        var layout = new MarkerLayout();
        layout.Compute(host.Scene, new EvenFace());
        var placed = layout.Placed.ToDictionary(p => p.Marker);

        var shown = style == MarkerStyle.Caption ? MarkerShape.Caption : MarkerShape.Pointer;
        Assert.Equal(shown, placed[near].Shape);
        Assert.False(placed[near].LabelBox.IsEmpty);
        Assert.False(placed[aside].LabelBox.IsEmpty);
        if (style == MarkerStyle.Caption)
        {
            Assert.Equal(MarkerShape.Hidden, placed[behind].Shape);
        }
        else
        {
            Assert.Equal(MarkerShape.Pointer, placed[behind].Shape);
            Assert.True(placed[behind].LabelBox.IsEmpty);
        }
    }
}
