using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Health panels of one level's animals, in a row along the bottom between the movement hint and
/// the attack buttons: a name and a fill bar each.
/// An enemy's panel shows while it fights; the partner's while it waits. All start hidden; the
/// creatures show and hide their own.
/// </summary>
public sealed class CreatureBars
{
    private static readonly Vector2 Size = new(220, 72);

    private readonly SceneObject screen;
    private int used;

    public CreatureBars(SceneObject parent, string name)
    {
        screen = UiKit.Screen(parent, name);
    }

    public SceneObject Screen => screen;

    /// <summary>The next panel in the row, labelled <paramref name="label"/>, with its bar full.</summary>
    public (SceneObject Panel, Image Bar) Next(string label, Color barColour, float fill = 1f)
    {
        // Three to a row, between the movement hint at the left and the controls at the right (the
        // row fits a 4:3 window); a fourth starts a row above.
        var column = used % 3;
        var row = used / 3;
        used++;
        var panel = UiKit.Panel(screen, label + "Panel", 0, 0, new Vector2(380f + (230f * column), 40f + (84f * row)), Size, Palette.Card, 20);
        UiKit.Label(panel, "Name", label, 0.5f, 1, new Vector2(0, -4), new Vector2(200, 30), 24, color: Palette.Ink);
        var bar = UiKit.Bar(panel, "Health", 0.5f, 0, new Vector2(0, 8), new Vector2(196, 22), barColour, fill);
        panel.SetActive(false);
        return (panel, bar);
    }
}
