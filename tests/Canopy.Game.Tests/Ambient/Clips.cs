using Canopy.Engine.Animation;

namespace Canopy.Game.Tests.Ambient;

/// <summary>Clip sets whose clips loop for a second and move nothing: the tests only watch which clips play.</summary>
internal static class Clips
{
    public static ClipSet Of(params string[] names)
    {
        var set = new ClipSet("test");
        foreach (var n in names)
        {
            set.Add(n, 1f, WrapMode.Loop, static (_, _) => { });
        }

        return set;
    }
}
