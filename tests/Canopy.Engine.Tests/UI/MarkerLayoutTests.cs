/*
 * Places objective markers in a headless scene, steps once, then runs a separate MarkerLayout over
 * the scene and inspects the resulting placements. Label overlap is tested with markers ahead of
 * the camera, edge arrows with markers behind it. The step comes before Compute so that the layout
 * works on a scene that has already run a frame. A fixed-width text measure keeps label sizes
 * independent of any real font.
 */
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

        /// <summary>
        /// The same advance for any codepoint makes label width depend on length alone: at base
        /// size 10, "Behind" takes 6 × 6 = 36.
        /// </summary>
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
            // Seen from the origin, this one has a sideways slope of 0 and the farther one 0.3 /
            // 11, about 0.027, so their labels land almost on the same spot.
            near = Marker("Near", new Vector3(0f, 0f, 10f));
            // A slope of 6 / 10 = 0.6 keeps this label clear of the other two.
            aside = Marker("Aside", new Vector3(6f, 0f, 10f));
        });
        host.Step();

        var layout = new MarkerLayout();
        layout.Compute(host.Scene, new EvenFace());
        // ToDictionary throws on a repeated key, so this also requires one placement per marker,
        // and the lookups below need an entry even for a hidden one.
        var placed = layout.Placed.ToDictionary(p => p.Marker);

        var shown = style == MarkerStyle.Caption ? MarkerShape.Caption : MarkerShape.Pointer;
        Assert.Equal(shown, placed[near].Shape);
        Assert.False(placed[near].LabelBox.IsEmpty);
        Assert.False(placed[aside].LabelBox.IsEmpty);
        // A caption that loses the contest disappears entirely, while a guide keeps its pointer
        // and gives up only the label.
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

    [Fact]
    public void An_arrow_whose_edge_spot_the_hud_covers_moves_along_the_edge_not_into_the_view()
    {
        var host = new HeadlessHost();
        ObjectiveMarker behind = null!;
        host.Load(s =>
        {
            s.CreateObject("Camera").AddComponent<Camera>();

            // A button over the middle of the right edge, where the arrow would sit.
            var canvas = s.CreateObject("canvas").AddComponent<Canvas>();
            var button = s.CreateObject("button", canvas.Object);
            button.AddComponent<UIRect>().At(1f, 0.5f, Vector2.Zero, new Vector2(300, 200));
            button.AddComponent<Button>();

            // Behind and to the right: the arrow points right.
            behind = s.CreateObject("Behind").AddComponent<ObjectiveMarker>();
            // Negative Z is behind the camera, which looks along positive Z, so the marker cannot
            // be drawn in place and needs an arrow.
            behind.Transform.Position = new Vector3(6f, -1.5f, -2f);
        });
        host.Step();

        var layout = new MarkerLayout();
        layout.Compute(host.Scene, new EvenFace());
        var arrow = layout.Placed.Single(p => p.Marker == behind);

        var width = host.Engine.Screen.Width;
        Assert.Equal(MarkerShape.EdgeArrow, arrow.Shape);
        Assert.True(arrow.Direction.X > 0.9f, $"points {arrow.Direction}");
        // The arrow must still touch the right margin, with one pixel of tolerance; dodging the
        // button by moving left would fail here.
        Assert.True(arrow.Point.X >= width - (MarkerLayout.EdgeMargin + 1f), $"pushed into the view at {arrow.Point}");
    }

    [Fact]
    public void Two_arrows_the_same_way_sit_side_by_side_on_the_edge()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            s.CreateObject("Camera").AddComponent<Camera>();
            // Both positions have the same x to z ratio, 6 / -2 = 9 / -3 = -3, so the two arrows
            // point nearly the same way and compete for one stretch of edge.
            foreach (var at in new[] { new Vector3(6f, -1.5f, -2f), new Vector3(9f, -1.5f, -3f) })
            {
                s.CreateObject("Behind").AddComponent<ObjectiveMarker>().Transform.Position = at;
            }
        });
        host.Step();

        var layout = new MarkerLayout();
        layout.Compute(host.Scene, new EvenFace());

        var arrows = layout.Placed.Where(p => p.Shape == MarkerShape.EdgeArrow).ToList();
        Assert.Equal(2, arrows.Count);
        Assert.False(arrows[0].Box.Overlaps(arrows[1].Box), $"{arrows[0].Box} over {arrows[1].Box}");
        // Separation has to come from sliding along the edge, so neither arrow may step inward to
        // make room.
        Assert.All(arrows, a => Assert.True(a.Point.X >= host.Engine.Screen.Width - (MarkerLayout.EdgeMargin + 1f), $"off the edge at {a.Point}"));
    }
}
