using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Game.Tests.Content;

/// <summary>An empty headless scene to build models in.</summary>
internal static class ContentScene
{
    public static HeadlessHost Empty()
    {
        var host = new HeadlessHost { FrameTime = 1f / 50f };
        host.Load(_ => { });
        return host;
    }

    /// <summary>Slash-separated paths of every descendant (names level by level), in child order.</summary>
    public static List<string> Paths(SceneObject root)
    {
        var list = new List<string>();
        Walk(root, "", list);
        return list;

        static void Walk(SceneObject o, string prefix, List<string> into)
        {
            foreach (var c in o.Transform.Children)
            {
                var path = prefix + c.Object.Name;
                into.Add(path);
                Walk(c.Object, path + "/", into);
            }
        }
    }
}
