/*
 * Draws one small scene along two paths of the renderer and requires the saved pictures to agree
 * pixel for pixel. Each test opens a window through RendererTests.WithWindow, has Build fill the
 * scene, changes one renderer setting between two captures in that same window, and reads both
 * PNGs with PngPixels after the window has closed. Equal pictures alone prove little, because two
 * blank frames are equal too, so the tests also count distinct colours and check the draw
 * statistics. The temporary files go in a finally block, so a failed or skipped run removes them
 * as well.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>The merged chunks drawn from one shared arena by multi-draws against the same chunks drawn one mesh at a time.</summary>
[Collection(WindowCollection.Name)]
public sealed class ChunkArenaTests
{
    /// <summary>
    /// Takes the arena's picture first and the one-by-one picture second, from a single window.
    /// Flipping ArenaWanted between them leaves scene, camera and light alone, so a differing pixel
    /// can come only from the drawing path.
    /// </summary>
    [SkippableFact]
    public void Chunks_drawn_from_the_shared_arena_look_as_drawn_one_by_one()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests run under xvfb-run");
        var arenaPath = Path.Combine(Path.GetTempPath(), $"canopy-arena-{Guid.NewGuid():N}.png");
        var plainPath = Path.Combine(Path.GetTempPath(), $"canopy-chunks-{Guid.NewGuid():N}.png");
        var boxes = new List<MeshRenderer>();
        try
        {
            RendererTests.WithWindow(
                s => Build(s, boxes),
                (window, _) =>
                {
                    var statics = window.Renderer.Statics;
                    // ArenaWanted is read before the test sets it, so here it tells what the
                    // renderer chose for itself. The skip must come before the second half, which
                    // turns it off.
                    Skip.IfNot(statics.ArenaWanted, "the drawing library exports no multi-draw here");

                    // Every shadow map drawn afresh, so each frame's shadow draws include the merged casters'.
                    window.Renderer.ShadowCaching = false;
                    window.Step();
                    window.Step();
                    // The count is taken after two frames, so that the first merge is already in
                    // it and only the move below can raise it.
                    var rebuilds = window.Stats.StaticRebuilds;

                    // A member moved: a new merge.
                    boxes[4].Transform.Position += new Vector3(0, 0.6f, 0.5f);
                    window.Step();
                    Assert.True(window.Stats.StaticRebuilds > rebuilds, "the move did not merge again");

                    // Merged as it is (a switch of path merges again), then masked out: it still casts, drawn apart.
                    (int Draws, int Shadows, int Triangles) Picture(string path)
                    {
                        // On the second call the box is still ShadowsOnly from the first. Turning
                        // it On for one frame lets the merge caused by the path switch take it in
                        // whole, so both pictures are made with exactly one masked member.
                        boxes[2].ShadowCastingMode = ShadowCastingMode.On;
                        window.Step();
                        boxes[2].ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
                        for (var i = 0; i < 5; i++)
                        {
                            window.Step();
                        }

                        // CaptureTo is called ahead of the Step whose frame it is to save, and the
                        // statistics returned below belong to that same frame.
                        window.CaptureTo(path);
                        window.Step();
                        Assert.Equal(1, window.Stats.MaskedMembers);
                        return (window.Stats.ColorDrawCalls, window.Stats.ShadowDrawCalls, window.Stats.Triangles);
                    }

                    var arena = Picture(arenaPath);
                    Assert.NotNull(statics.Arena);
                    // Guards the scene rather than the renderer: without a cell at a negative
                    // level the comparison would not reach that case. The three switching boxes in
                    // Build are there to give one.
                    Assert.Contains(statics.LodCells, c => c.Level < 0);
                    statics.ArenaWanted = false;
                    var plain = Picture(plainPath);
                    Assert.Null(statics.Arena);

                    // The same triangles, in fewer draws: the chunks' states are fewer than the chunks.
                    Assert.Equal(plain.Triangles, arena.Triangles);
                    Assert.True(arena.Draws < plain.Draws, $"{arena.Draws} colour draws from the arena, {plain.Draws} one by one");
                    Assert.True(arena.Shadows < plain.Shadows, $"{arena.Shadows} shadow draws from the arena, {plain.Shadows} one by one");
                });

            var a = PngPixels.Read(arenaPath);
            var b = PngPixels.Read(plainPath);
            // Compared first because the loop below indexes both arrays by the length of one.
            Assert.Equal(b.Length, a.Length);
            var differing = 0;
            for (var i = 0; i < a.Length; i++)
            {
                // Alpha is left out; one step in red, green or blue is enough to count the pixel
                // as different.
                differing += (a[i].R, a[i].G, a[i].B) != (b[i].R, b[i].G, b[i].B) ? 1 : 0;
            }

            Assert.True(b.Select(c => (c.R, c.G, c.B)).Distinct().Count() > 50, "the picture is flat: the scene was not drawn");
            Assert.True(differing == 0, $"{differing} pixels differ between the arena's picture and the one-by-one one");
        }
        finally
        {
            File.Delete(arenaPath);
            File.Delete(plainPath);
        }
    }

    /// <summary>
    /// Draws the scene with FlushEvery at 0 and then at 1 in one window. Flushing may change when
    /// the driver gets its work but not the result, so the colours must match exactly.
    /// </summary>
    [SkippableFact]
    public void Handing_the_driver_each_chunk_group_as_it_goes_out_leaves_the_picture_as_it_was()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), "no display: window tests run under xvfb-run");
        var paths = new[] { "once", "flushed" }.Select(n => Path.Combine(Path.GetTempPath(), $"canopy-flush-{n}-{Guid.NewGuid():N}.png")).ToArray();
        try
        {
            RendererTests.WithWindow(
                s => Build(s, []),
                (window, _) =>
                {
                    Skip.IfNot(window.Renderer.Statics.ArenaWanted, "the drawing library exports no multi-draw here");
                    for (var i = 0; i < 2; i++)
                    {
                        // A flush after every group and after the pass, or none in a scene this small.
                        window.Renderer.FlushEvery = i == 0 ? 0 : 1;
                        // Each setting gets four frames before its capture, so the first picture
                        // is not taken before the static boxes have been merged.
                        for (var f = 0; f < 4; f++)
                        {
                            window.Step();
                        }

                        window.CaptureTo(paths[i]);
                        window.Step();
                        Assert.True(window.Stats.ColorDrawCalls > 2, $"{window.Stats.ColorDrawCalls} colour draws: no groups to flush between");
                    }
                });

            var (once, flushed) = (PngPixels.Read(paths[0]), PngPixels.Read(paths[1]));
            Assert.True(once.Select(c => (c.R, c.G, c.B)).Distinct().Count() > 50, "the picture is flat: the scene was not drawn");
            // Compares the two sequences element by element, length included, with no tolerance.
            Assert.Equal(once.Select(c => (c.R, c.G, c.B)), flushed.Select(c => (c.R, c.G, c.B)));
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
    /// A textured ground over two cells, a row of boxes of two materials (lit, and unlit and
    /// two-sided) across the cells' edge, and a fading prop seen in the last quarter of its distance
    /// (its vertices shrink toward its origin), and a cell of three boxes across their switch to a
    /// smaller far box (the middle one of them still near), under a low sun.
    /// </summary>
    private static void Build(Scene s, List<MeshRenderer> boxes)
    {
        s.Render.SunDirection = Vector3.Normalize(new Vector3(-0.6f, -1f, 0.5f));
        s.Render.FogEnabled = false;
        var cam = s.CreateObject("camera");
        cam.Transform.Position = new Vector3(0, 4, -9);
        cam.Transform.LookAt(new Vector3(0, 0, 3));
        cam.AddComponent<Camera>().FieldOfView = 60;

        var checks = new Texture("checks", 2, 2) { PointFilter = true };
        checks[0, 0] = checks[1, 1] = new Color32(230, 230, 210, 255);
        checks[1, 0] = checks[0, 1] = new Color32(120, 160, 90, 255);
        var groundMesh = TestMeshes.Ground(30, Color.White);
        // One texture repeat covers 3 m of ground. The coordinates replace the mesh's own after it
        // was built, hence the MarkChanged that follows.
        groundMesh.UVs = [.. groundMesh.Vertices.Select(v => new Vector2(v.X, v.Z) / 3f)];
        groundMesh.MarkChanged();
        var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = groundMesh;
        ground.Material = new Material("ground") { MainTexture = checks };
        ground.IsStatic = true;

        var lit = new Material("red") { Color = new Color(0.9f, 0.3f, 0.2f) };
        var plain = new Material("blue") { Color = new Color(0.2f, 0.3f, 0.9f), Unlit = true, DoubleSided = true };
        var mesh = TestMeshes.Box(new Vector3(0.6f), Color.White);
        for (var i = 0; i < 7; i++)
        {
            var o = s.CreateObject($"box {i}");
            // Seven boxes 2.2 m apart from x = -6.6 to 6.6, with z running 2, 3, 4 and round
            // again. Even ones are lit and odd ones unlit, so boxes[2] and boxes[4], which the
            // arena test changes, are both lit.
            o.Transform.Position = new Vector3((i * 2.2f) - 6.6f, 0.6f, 2 + (i % 3));
            o.Transform.Rotation = MathX.AngleAxis(20 * i, Vector3.UnitY);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = i % 2 == 0 ? lit : plain;
            r.IsStatic = true;
            boxes.Add(r);
        }

        var farMesh = TestMeshes.Box(new Vector3(0.4f), new Color(0.3f, 0.8f, 0.4f));
        // The camera stands at (0, 4, -9), so these are about 19.0, 15.5 and 18.9 m away. With the
        // switch at 17 m only the second is still near, which leaves the cell with both levels at
        // once.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(5f, 9f), (2f, 6f), (8.5f, 7.5f)])
        {
            var o = s.CreateObject("switching box");
            o.Transform.Position = new Vector3(x, 0.6f, z);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = lit;
            r.FarMesh = farMesh;
            r.FarDistance = 17;
            r.IsStatic = true;
        }

        var prop = s.CreateObject("fading prop");
        prop.Transform.Position = new Vector3(1.5f, 1, 2);
        var pr = prop.AddComponent<MeshRenderer>();
        pr.Mesh = TestMeshes.Box(new Vector3(0.8f), new Color(0.9f, 0.8f, 0.2f));
        pr.Material = new Material("yellow");
        // The prop is about 11.5 m from the camera, past three quarters of 13 m (9.75) but short
        // of the end, so it is drawn partly shrunk.
        pr.FadeDistance = 13;
        pr.IsStatic = true;
    }
}
