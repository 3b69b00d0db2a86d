using System.Text;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game.Tests.Layout;

/// <summary>
/// Finds shown UI elements that cover each other: two panels, buttons, badges or labels whose
/// pixels meet while neither lies inside the other (a button's own label and badge sit inside it;
/// a card holds its contents), and elements that leave the screen.
/// </summary>
internal static class UiOverlap
{
    public static FontMetrics Face => FontMetrics.Shipped ?? throw new InvalidOperationException("The shipped typeface is missing.");

    public static List<string> Find(Scene scene, string where)
    {
        var ui = new UIElements();
        ui.Collect(scene, Face);
        var items = ui.Items;
        var screen = new PixelRect(0, 0, scene.Engine.Screen.Width, scene.Engine.Screen.Height);
        var found = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (!screen.Contains(a.Rect, 1f))
            {
                found.Add($"{where}: {Describe(a)} leaves the {screen.Width}×{screen.Height} screen");
            }

            for (var j = i + 1; j < items.Count; j++)
            {
                var b = items[j];
                if (a.Rect.Overlaps(b.Rect) && !a.Rect.Contains(b.Rect) && !b.Rect.Contains(a.Rect))
                {
                    found.Add($"{where}: {Describe(a)} and {Describe(b)} overlap");
                }
            }
        }

        return found;
    }

    public static void AssertNone(List<string> found)
    {
        if (found.Count > 0)
        {
            Assert.Fail($"{found.Count} layout faults:\n" + string.Join("\n", found));
        }
    }

    public static string Describe(UIElement e) => $"{e.Kind} {Path(e.Object)} {e.Rect}";

    public static string Path(SceneObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            sb.Insert(0, p.Name + "/");
        }

        return sb.ToString();
    }
}
