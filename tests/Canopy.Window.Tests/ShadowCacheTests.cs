using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>Sun shadows with the static casters' depth kept between redraws, against every map drawn afresh.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowCacheTests
{
    private static readonly string[] States = ["settled", "caster moved", "member masked", "member unmasked", "camera moved"];

    [SkippableFact]
    public void Cached_static_shadows_give_the_pixels_of_maps_drawn_afresh()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests run under xvfb-run");
        var (cached, redraws) = Pictures(caching: true);
        var (fresh, _) = Pictures(caching: false);

        for (var s = 0; s < States.Length; s++)
        {
            var differing = Differing(cached[s], fresh[s]);
            Assert.True(differing == 0, $"{States[s]}: {differing} pixels differ between the cached and the fresh shadows");
        }

        // Each change showed: the pictures compared are not all one.
        for (var s = 1; s < 4; s++)
        {
            Assert.True(Differing(fresh[s], fresh[s - 1]) > 500, $"{States[s]} changed nothing in view");
        }

        // The static depth was drawn at the start, again for the mask and the unmask, and once
        // more for the camera's new place (the moving caster's moves need none).
        Assert.Equal(4, redraws);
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

    /// <summary>The picture after each of <see cref="States"/>, and how often the static depth was drawn (cached).</summary>
    private static (Raylib_cs.Color[][] Pictures, int Redraws) Pictures(bool caching)
    {
        var paths = States.Select(_ => Path.Combine(Path.GetTempPath(), $"canopy-shadowcache-{Guid.NewGuid():N}.png")).ToArray();
        MeshRenderer? member = null;
        SceneObject? mover = null;
        var redraws = 0;
        try
        {
            RendererTests.WithWindow(
                s => (member, mover) = Build(s),
                (window, engine) =>
                {
                    window.Renderer.ShadowCaching = caching;
                    var camera = Camera.Main(engine.Scene!)!.Transform;
                    for (var s = 0; s < States.Length; s++)
                    {
                        switch (s)
                        {
                            case 1:
                                mover!.Transform.Position += new Vector3(2.5f, 0, 1.5f);
                                break;
                            case 2:
                                member!.ShadowCastingMode = ShadowCastingMode.Off;
                                break;
                            case 3:
                                member!.ShadowCastingMode = ShadowCastingMode.On;
                                break;
                            case 4:
                                camera.Position += new Vector3(5, 0, 0);
                                break;
                        }

                        for (var i = 0; i < 8; i++)
                        {
                            window.Step();
                        }

                        window.CaptureTo(paths[s]);
                        window.Step();
                    }

                    redraws = window.Stats.StaticShadowRedraws;
                });

            return (paths.Select(PngPixels.Read).ToArray(), redraws);
        }
        finally
        {
            foreach (var p in paths)
            {
                File.Delete(p);
            }
        }
    }

    /// <summary>
    /// A merged ground, a row of merged posts and boxes (one of them the member whose shadow
    /// mode changes) and a moving box on its own, under a low sun that throws long shadows.
    /// </summary>
    private static (MeshRenderer Member, SceneObject Mover) Build(Scene s)
    {
        s.Render.SunDirection = Vector3.Normalize(new Vector3(-0.7f, -0.8f, 0.4f));
        s.Render.FogEnabled = false;
        var cam = s.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 3));
        cam.AddComponent<Camera>().FieldOfView = 60;

        var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = TestMeshes.Ground(30, new Color(0.7f, 0.7f, 0.65f));
        ground.Material = new Material("ground");
        ground.IsStatic = true;

        var stone = new Material("stone") { Color = new Color(0.5f, 0.55f, 0.6f) };
        var post = TestMeshes.Box(new Vector3(0.3f, 1.2f, 0.3f), Color.White);
        MeshRenderer? member = null;
        for (var i = 0; i < 5; i++)
        {
            var o = s.CreateObject($"post {i}");
            o.Transform.Position = new Vector3((i * 3f) - 6f, 1.2f, 4 + (i % 2));
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = post;
            r.Material = stone;
            r.IsStatic = true;
            if (i == 3)
            {
                member = r;
            }
        }

        var mover = s.CreateObject("mover");
        mover.Transform.Position = new Vector3(-2, 0.8f, 0);
        var m = mover.AddComponent<MeshRenderer>();
        m.Mesh = TestMeshes.Box(new Vector3(0.7f, 0.8f, 0.7f), Color.White);
        m.Material = new Material("red") { Color = new Color(0.9f, 0.3f, 0.2f) };
        return (member!, mover);
    }
}
