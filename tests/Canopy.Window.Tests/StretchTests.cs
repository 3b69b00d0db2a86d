using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>A scene drawn below full scale and stretched over the window by a framebuffer copy, against the textured quad.</summary>
[Collection(WindowCollection.Name)]
public sealed class StretchTests
{
    [SkippableFact]
    public void The_copied_scene_fills_the_window_the_right_way_up_with_the_quads_pixels()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests run under xvfb-run");
        var paths = new[] { "copy", "quad", "full" }.Select(n => Path.Combine(Path.GetTempPath(), $"canopy-stretch-{n}-{Guid.NewGuid():N}.png")).ToArray();
        var copyAvailable = false;
        try
        {
            RendererTests.WithWindow(
                Build,
                (window, _) =>
                {
                    copyAvailable = window.Renderer.StretchByCopy;
                    for (var i = 0; i < 3; i++)
                    {
                        window.Renderer.StretchByCopy = i == 0;
                        window.Settings = i < 2 ? RenderQuality.Default with { RenderScale = 0.75f, Shadows = ShadowQuality.Off } : RenderQuality.Default with { Shadows = ShadowQuality.Off };
                        window.Step();
                        window.Step();
                        window.CaptureTo(paths[i]);
                        window.Step();
                    }
                });

            Skip.IfNot(copyAvailable, "the drawing library exports no framebuffer copy here");
            var (copy, quad, full) = (PngPixels.Read(paths[0]), PngPixels.Read(paths[1]), PngPixels.Read(paths[2]));
            Assert.Equal(0, Differing(copy, quad));

            // The scaled picture is the full one at coarser pixels: the red box and the sky stand
            // where they do at full scale (a flipped or partial copy would differ almost everywhere).
            Assert.InRange(Differing(copy, full), 1, copy.Length / 10);
        }
        finally
        {
            foreach (var p in paths)
            {
                File.Delete(p);
            }
        }
    }

    private static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var differing = 0;
        for (var i = 0; i < a.Length; i++)
        {
            differing += (a[i].R, a[i].G, a[i].B) != (b[i].R, b[i].G, b[i].B) ? 1 : 0;
        }

        return differing;
    }

    /// <summary>A ground below a sky and a red box off to one side: nothing in it reads the same upside down or mirrored.</summary>
    private static void Build(Scene s)
    {
        s.Render.FogEnabled = false;
        var cam = s.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 3, -8);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 3));
        cam.AddComponent<Camera>().FieldOfView = 60;

        var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = TestMeshes.Ground(30, new Color(0.3f, 0.6f, 0.25f));
        ground.Material = new Material("ground");

        var box = s.CreateObject("box");
        box.Transform.Position = new Vector3(-2.5f, 1.5f, 2);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = TestMeshes.Box(new Vector3(1f, 1.5f, 1f), Color.White);
        r.Material = new Material("red") { Color = new Color(0.9f, 0.2f, 0.15f) };
    }
}
