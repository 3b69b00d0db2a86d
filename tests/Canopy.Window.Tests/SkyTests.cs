using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>The sky and the sun's glow, drawn behind the opaque scene after it, against drawn first under it.</summary>
[Collection(WindowCollection.Name)]
public sealed class SkyTests
{
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void The_sun_glows_in_the_open_sky_but_never_over_the_scene(float scale)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests run under xvfb-run");
        var ahead = Picture(scale, sunAhead: true, skyBehind: true);
        var behind = Picture(scale, sunAhead: false, skyBehind: true);
        var under = Picture(scale, sunAhead: true, skyBehind: false);

        // The sun stands at (640, 267): open sky there, the box's face 122 pixels off, in the glow.
        static int Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;
        var sun = (267 * 1280) + 640;
        var box = (360 * 1280) + 720;
        Assert.True(Brightness(ahead[sun]) > Brightness(behind[sun]) + 20, $"no glow: {ahead[sun]} against {behind[sun]}");
        Assert.True(ahead[box].R > ahead[box].G + 80, $"the box is not drawn: {ahead[box]}");
        Assert.Equal((behind[box].R, behind[box].G, behind[box].B), (ahead[box].R, ahead[box].G, ahead[box].B));

        // Drawn first, under the scene, the sky gives the same picture.
        Assert.Equal(0, ahead.Zip(under).Count(p => (p.First.R, p.First.G, p.First.B) != (p.Second.R, p.Second.G, p.Second.B)));
    }

    private static Raylib_cs.Color[] Picture(float scale, bool sunAhead, bool skyBehind)
    {
        var path = Path.Combine(Path.GetTempPath(), $"canopy-sky-{Guid.NewGuid():N}.png");
        try
        {
            RendererTests.WithWindow(
                s => Build(s, sunAhead),
                (window, _) =>
                {
                    window.Renderer.SkyBehindScene = skyBehind;
                    window.Settings = RenderQuality.Default with { RenderScale = scale, Shadows = ShadowQuality.Off };
                    window.Step();
                    window.Step();
                    window.CaptureTo(path);
                    window.Step();
                });

            return PngPixels.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A camera looking along +z at an unlit red box right of the middle, the sun a little above the middle ahead or behind.</summary>
    private static void Build(Scene s, bool sunAhead)
    {
        s.Render.FogEnabled = false;
        s.Render.SunDirection = Vector3.Normalize(new Vector3(0, -0.15f, sunAhead ? -1 : 1));
        var cam = s.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 1, 0);
        cam.AddComponent<Camera>().FieldOfView = 60;

        var box = s.CreateObject("box");
        box.Transform.Position = new Vector3(0.6f, 1, 5);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Box(new Vector3(0.4f), Color.White);
        r.Material = new Material("red") { Color = new Color(0.9f, 0.2f, 0.15f), Unlit = true };
    }
}
