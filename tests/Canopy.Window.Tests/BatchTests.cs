using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>Small moving meshes drawn in batches, against the same frames drawn one group at a time.</summary>
[Collection(WindowCollection.Name)]
public sealed class BatchTests
{
    [SkippableFact]
    public void Small_moving_parts_drawn_in_batches_look_as_drawn_one_by_one()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display (DISPLAY/WAYLAND_DISPLAY unset): renderer tests run under xvfb-run");

        // Parts of two materials taking turns, a textured one, a smooth one (the other program),
        // mirrored ones, a pair sharing a mesh, a two-sided panel seen from behind and a part that
        // moves between frames, all casting sun shadows on the ground. Batched they are a draw a
        // surface; one by one a draw a group (the pair instanced). One of the pair is hidden two
        // frames before the picture, so the batches' indices are written anew, then kept.
        var (batchedDraws, batched) = PartsPicture(batching: true);
        var (plainDraws, plain) = PartsPicture(batching: false);

        Assert.Equal(8, plainDraws);
        Assert.Equal(6, batchedDraws);
        var parts = 0;
        var differ = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            var (a, b) = (plain[i], batched[i]);
            parts += Math.Abs(a.R - a.G) > 40 || Math.Abs(a.B - a.G) > 40 ? 1 : 0;
            differ += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12 ? 1 : 0;
        }

        Assert.True(parts > 15000, $"only {parts} part pixels");
        Assert.True(differ < 60, $"{differ} pixels differ between the batched and the plain picture ({parts} part pixels)");
    }

    /// <summary>The mesh with texture coordinates across each face (two checks a metre).</summary>
    private static Mesh Checkered(Mesh m)
    {
        m.UVs = [.. m.Vertices.Select(v => new Vector2(v.X + v.Z, v.Y) * 2.5f)];
        m.MarkChanged();
        return m;
    }

    /// <summary>The colour draw calls and the pixels of a frame of parts over a ground.</summary>
    private static (int Draws, Raylib_cs.Color[] Pixels) PartsPicture(bool batching)
    {
        var path = Path.Combine(Path.GetTempPath(), $"canopy-parts-{Guid.NewGuid():N}.png");
        var draws = 0;
        SceneObject? mover = null;
        SceneObject? twin = null;
        try
        {
            RendererTests.WithWindow(
                s =>
                {
                    s.Render.FogEnabled = false;
                    s.Render.SunDirection = Vector3.Normalize(new Vector3(0.5f, -1, 0.6f));
                    var cam = s.CreateObject("camera");
                    cam.Transform.Position = new Vector3(0, 4, -8);
                    cam.Transform.LookAt(new Vector3(0, 0.8f, 0));
                    cam.AddComponent<Camera>().FieldOfView = 55;
                    var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
                    ground.Mesh = TestMeshes.Ground(10, new Color(0.6f, 0.6f, 0.6f));
                    ground.Material = new Material("ground");

                    var red = new Material("red") { Color = new Color(0.9f, 0.25f, 0.1f) };
                    var blue = new Material("blue") { Color = new Color(0.15f, 0.3f, 0.9f) };
                    var texture = new Texture("checks", 2, 2) { PointFilter = true };
                    texture[0, 0] = texture[1, 1] = new Color32(230, 200, 40, 255);
                    texture[1, 0] = texture[0, 1] = new Color32(40, 160, 60, 255);
                    texture.MarkChanged();
                    var checks = new Material("checked") { MainTexture = texture };
                    var panel = new Material("panel") { Color = new Color(0.8f, 0.2f, 0.8f), DoubleSided = true };
                    var shared = TestMeshes.Box(new Vector3(0.35f, 0.5f, 0.3f), Color.White);
                    for (var i = 0; i < 8; i++)
                    {
                        var o = s.CreateObject($"part {i}");
                        o.Transform.Position = new Vector3(-3.6f + (i % 4 * 2.4f), 0.9f, i < 4 ? 1.5f : -1f);
                        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f * i, 0.25f + (0.15f * i), 0.1f * i);
                        o.Transform.LocalScale = i is 1 or 4 or 6 ? new Vector3(-1, 1.2f, 1) : new Vector3(1, 1.2f, 1);
                        var r = o.AddComponent<MeshRenderer>();
                        r.Mesh = i switch
                        {
                            0 or 2 => shared,
                            3 => RendererTests.WithHiddenSmoothTriangle(TestMeshes.Box(new Vector3(0.4f), Color.White)),
                            5 => Checkered(TestMeshes.Box(new Vector3(0.4f), Color.White)),
                            6 => TestMeshes.Square(new Vector3(0, 0, -1)),
                            _ => TestMeshes.Box(new Vector3(0.3f + (0.03f * i), 0.45f, 0.4f), Color.White),
                        };
                        r.Material = i switch
                        {
                            5 => checks,
                            6 => panel,
                            _ => i % 2 == 0 ? red : blue,
                        };
                        if (i == 6)
                        {
                            // Its front faces away from the camera.
                            o.Transform.Rotation = MathX.AngleAxis(20, Vector3.UnitY) * MathX.AngleAxis(-15, Vector3.UnitX);
                            o.Transform.LocalScale = new Vector3(-0.7f, 0.6f, 1);
                        }

                        if (i == 7)
                        {
                            mover = o;
                        }

                        if (i == 2)
                        {
                            twin = o;
                        }
                    }
                },
                (window, _) =>
                {
                    window.BatchSmallMeshes = batching;
                    for (var i = 0; i < 4; i++)
                    {
                        window.Step();
                    }

                    mover!.Transform.Position += new Vector3(-0.8f, 0.3f, 0.4f);
                    mover.Transform.Rotation *= MathX.AngleAxis(35, Vector3.UnitY);
                    window.Step();
                    twin!.SetActive(false);
                    window.Step();
                    window.CaptureTo(path);
                    window.Step();
                    draws = window.Stats.ColorDrawCalls;
                },
                new WindowOptions { VSync = false, TargetFps = 0 });

            return (draws, PngPixels.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
