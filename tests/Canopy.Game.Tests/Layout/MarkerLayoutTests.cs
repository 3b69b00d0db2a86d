/*
 * Checks that guide markers drawn over the play view, and their labels, stay off the HUD. For each
 * window size it loads three levels, shows the HUD controls that can appear together and collects
 * their rectangles once. It then turns the main camera through a grid of directions, recomputes
 * the marker layout for each and compares every marker that isn't hidden with every collected
 * rectangle. Faults gather in one list that is asserted at the end, so a failure names each bad
 * view.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.UI;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Layout;

/// <summary>Guide markers and their labels cross only the open 3D view, whichever way the camera looks.</summary>
public sealed class MarkerLayoutTests
{
    public static TheoryData<int, int> Sizes => HudLayoutTests.Sizes;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Markers_keep_out_of_every_panel_button_and_label(int width, int height)
    {
        var faults = new List<string>();
        var shown = 0;
        foreach (var level in new[] { 0, 4, 9 })
        {
            var game = new GameHost();
            game.Engine.Screen.Width = width;
            game.Engine.Screen.Height = height;
            game.Store.SetInt(ProgressKeys.LevelLoad, level);
            game.Load(PlayScene.Index);
            game.Step();
            // Number is static and outlives a host, so a screen left by an earlier run would carry
            // over without this.
            Play_Screen.Number = 0;
            game.Step(3);
            HudLayoutTests.ShowEverything(game, game.Find<Canopy.Game.Player>());

            var camera = Camera.Main(game.Scene)!.Transform;
            var layout = new MarkerLayout();
            // Collecting once is enough: no frame is stepped in the camera loops, so the HUD stays
            // put while the markers move.
            var ui = new UIElements();
            ui.Collect(game.Scene, UiOverlap.Face);
            // 18 headings by 3 pitches make 54 views for each level, 162 for each window size.
            for (var yaw = 0; yaw < 360; yaw += 20)
            {
                foreach (var pitch in new[] { -30f, 0f, 25f })
                {
                    camera.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0);
                    layout.Compute(game.Scene, UiOverlap.Face);
                    foreach (var m in layout.Placed.Where(m => m.Shape != MarkerShape.Hidden))
                    {
                        shown++;
                        foreach (var e in ui.Items)
                        {
                            if (e.Rect.Overlaps(m.Box) || (!m.LabelBox.IsEmpty && e.Rect.Overlaps(m.LabelBox)))
                            {
                                faults.Add($"{width}×{height} level {level} yaw {yaw} pitch {pitch}: {m.Shape} {m.Marker.Label} {m.Box} {m.LabelBox} under {UiOverlap.Describe(e)}");
                            }
                        }
                    }
                }
            }
        }

        // With no markers drawn the fault list would be empty and the test would pass without
        // checking anything.
        Assert.True(shown > 50, $"only {shown} markers were drawn: the check saw almost nothing");
        UiOverlap.AssertNone(faults);
    }
}
