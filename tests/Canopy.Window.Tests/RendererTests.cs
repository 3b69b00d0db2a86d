/*
 * Runs scenes through the real renderer and checks its statistics, its screenshots or both. Most
 * tests go through WithWindow or WithPlayScene, which open a window, load a scene and hand it to a
 * body that advances it one Step at a time; window.Stats then describes the last frame. The others
 * let DesktopWindow.Run play a few frames and save a PNG, which is read back with raylib. Static
 * renderers are merged on the second frame, so bodies step at least twice before they take a
 * baseline. The scenes are built from meshes of known size, a box of 12 triangles and a square of
 * 2, so a triangle count tells which model was drawn.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Persistence;
using Canopy.Engine.Raylib.Platform;
using Canopy.Engine.Rendering;
using Canopy.Game;
using Canopy.Game.Content;
using Color = Canopy.Engine.Core.Color;

namespace Canopy.Window.Tests;

/// <summary>What the renderer does with a scene, seen through its statistics and its pictures.</summary>
[Collection(WindowCollection.Name)]
public sealed class RendererTests
{
    private const string NeedsDisplay = "no display (DISPLAY/WAYLAND_DISPLAY unset): renderer tests run under xvfb-run";

    /// <summary>
    /// Holds the draw calls of the first level down while the scene has thousands of renderers,
    /// which merging, instancing and culling together must achieve. The limits are ceilings with
    /// room to spare, not exact counts.
    /// </summary>
    [SkippableFact]
    public void The_play_forest_of_thousands_of_props_costs_a_few_hundred_draw_calls()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithPlayScene(0, RenderQuality.Default, (window, engine) =>
        {
            window.Step();
            window.Step();
            var stats = window.Stats;
            var renderers = engine.Scene!.ComponentsOfType(typeof(MeshRenderer)).Count;

            Assert.True(renderers > 2000, $"{renderers} renderers");
            // The lower limits on visible and culled renderers keep the draw call limits honest:
            // an empty view would also stay under 400.
            Assert.True(stats.VisibleRenderers > 300, $"only {stats.VisibleRenderers} visible");
            Assert.True(stats.CulledRenderers > 300, "the renderers behind the camera should be culled");
            // Starting the range at 1 also fails a frame that drew nothing.
            Assert.InRange(stats.ColorDrawCalls, 1, 400);
            Assert.InRange(stats.ShadowDrawCalls, 1, 250);
        });
    }

    /// <summary>
    /// Goes through three qualities in one window, from the heaviest to the lightest, and compares
    /// the triangles of the same view.
    /// </summary>
    [SkippableFact]
    public void Lower_settings_draw_fewer_triangles_and_a_smaller_scene_still_fills_the_window()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithPlayScene(0, RenderQuality.Default, (window, engine) =>
        {
            // Applies a quality and returns the triangles of the second frame after the change, so
            // the count is not taken from the frame in which the settings switch.
            int Triangles(RenderQuality q)
            {
                window.Settings = q;
                window.Step();
                window.Step();
                return window.Stats.Triangles;
            }

            var far = Triangles(RenderQuality.Default with { ViewDistance = ViewDistance.Far });
            var normal = Triangles(RenderQuality.Default);
            var low = Triangles(RenderQuality.Low);

            // Both steps must be strictly smaller; equal counts would mean that a setting had no
            // effect on the view distance.
            Assert.True(far > normal && normal > low, $"far {far}, normal {normal}, near {low} triangles");
            // The window still has the Low settings from the last call. This fails only when
            // shadows are set to Off and a shadow map is active all the same.
            Assert.False(window.Stats.ShadowMapActive && window.Settings.Shadows == ShadowQuality.Off);
            // The screen size the engine reports must stay that of the window, whatever size the
            // scene is drawn at under Low.
            Assert.Equal((1280, 720), (engine.Screen.Width, engine.Screen.Height));
        });
    }

    /// <summary>
    /// The three models have 12, 2 and 1 triangles, so the count alone names the one drawn. No
    /// switching distance is set here, so the renderer's own apply: the box at 10 m, the far model
    /// at 50 and the distant one at 80. Static and moving props must agree.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, 10f, 12)]
    [InlineData(true, 50f, 2)]
    [InlineData(true, 80f, 1)]
    [InlineData(false, 10f, 12)]
    [InlineData(false, 50f, 2)]
    [InlineData(false, 80f, 1)]
    public void Far_and_distant_models_take_over_with_distance_merged_or_not(bool isStatic, float distance, int triangles)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var single = new TestMeshes();
        single.Triangle(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0), Color.White, new Vector3(0, 0.3f, 1));
        WithWindow(
            s =>
            {
                // The far plane is set to 200 m so that the prop at 80 m is dropped by a change of
                // model and not by clipping.
                s.CreateObject("camera").AddComponent<Camera>().FarClip = 200;
                var o = s.CreateObject("prop");
                o.Transform.Position = new Vector3(0, 0, distance);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
                r.FarMesh = TestMeshes.Square(new Vector3(0, 0, 1));
                r.DistantMesh = single.Build("one");
                r.IsStatic = isStatic;
            },
            (window, _) =>
            {
                // Three frames, so that a static prop has been merged by the time it is counted
                // and the merged path is what is measured.
                window.Step();
                window.Step();
                window.Step();
                Assert.Equal(triangles, window.Stats.Triangles);
            },
            new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });
    }

    /// <summary>
    /// Two merged members in one detail cell, 8 m apart along the view, switching at 34 m (a box of
    /// 12 triangles near, a square of 2 far): each shows the level for the distance to its own
    /// ground, whatever its neighbour shows; coming nearer, a member switches back only 2 m
    /// inside its line. Camera stops in order, and the triangles drawn at the last.
    /// </summary>
    [SkippableTheory]
    [InlineData(true, new[] { 0f }, 14)]
    [InlineData(true, new[] { 5f }, 24)]
    [InlineData(true, new[] { -10f }, 4)]
    [InlineData(true, new[] { -10f, -3f }, 4)]
    [InlineData(true, new[] { 0f, -3f }, 14)]
    [InlineData(true, new[] { -10f, -1f }, 14)]
    [InlineData(false, new[] { 0f }, 14)]
    [InlineData(false, new[] { -10f, -3f }, 4)]
    public void Each_merged_member_switches_at_its_own_distance_in_a_shared_cell(bool arena, float[] cameraZ, int triangles)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>().FarClip = 200;
                // From z = 0 the props are 30 and 38 m away: 12 + 2 = 14. From 5 they are 25 and
                // 33, both near: 24. Going from -10 to -3 brings the first to 33 m, inside 34 but
                // not inside 32, so it stays far: 4. Going on to -1 instead gives 31 m and it
                // switches back: 14. From 0 to -3 it was near already and stays so at 33 m: 14.
                foreach (var z in new[] { 30f, 38f })
                {
                    var o = s.CreateObject("prop");
                    o.Transform.Position = new Vector3(1, 0, z);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
                    r.FarMesh = TestMeshes.Square(new Vector3(0, 0, 1));
                    r.FarDistance = 34;
                    r.IsStatic = true;
                }
            },
            (window, engine) =>
            {
                // Chosen before the first Step, so the scene is merged for the path under test
                // from the start.
                window.Renderer.Statics.ArenaWanted = arena;
                var camera = Camera.Main(engine.Scene!)!;
                foreach (var z in cameraZ)
                {
                    camera.Transform.Position = new Vector3(0, 0, z);
                    // Every stop is really drawn, because the level a member shows depends on the
                    // one it showed before. Setting only the last position would lose that history
                    // and with it the 2 m band.
                    window.Step();
                    window.Step();
                }

                Assert.Equal(triangles, window.Stats.Triangles);
            },
            new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });
    }

    /// <summary>Two merged props fading at 20 m in one fade cell, at 17 and 30 m: the one past its distance (shrunk to nothing) is not submitted at all.</summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_merged_prop_past_its_fade_distance_is_left_out_of_its_cell(bool arena)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>().FarClip = 200;
                // The prop at 17 m is inside its 20 m and gives 12 triangles; the one at 30 m must
                // add none, although both were merged into one cell.
                foreach (var z in new[] { 17f, 30f })
                {
                    var o = s.CreateObject("prop");
                    o.Transform.Position = new Vector3(1, 0, z);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = TestMeshes.Box(new Vector3(0.3f), Color.White);
                    r.FadeDistance = 20;
                    r.IsStatic = true;
                }
            },
            (window, _) =>
            {
                window.Renderer.Statics.ArenaWanted = arena;
                window.Step();
                window.Step();
                Assert.Equal(12, window.Stats.Triangles);
            },
            new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });
    }

    /// <summary>
    /// The caster is not static, so it is drawn on its own. At 6 m the picture shows the
    /// 12-triangle box, while its shadow must be made from the 2-triangle far model.
    /// </summary>
    [SkippableFact]
    public void A_moving_caster_with_a_far_model_casts_its_shadow_with_it_even_near()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>().FarClip = 200;
                var o = s.CreateObject("animal");
                o.Transform.Position = new Vector3(0, 0, 6);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
                r.FarMesh = TestMeshes.Square(new Vector3(0, 0, 1));
            },
            (window, _) =>
            {
                var cast = new List<int>();
                for (var i = 0; i < 8; i++)
                {
                    window.Step();
                    // A frame may redraw no shadow map and then reports 0 shadow triangles. Such
                    // frames are passed over, since they say nothing about the model used.
                    if (window.Stats.ShadowFrameTriangles > 0)
                    {
                        cast.Add(window.Stats.ShadowFrameTriangles);
                    }
                }

                Assert.Equal(12, window.Stats.Triangles);
                // Needed because Assert.All passes on an empty list, which would hide a caster
                // that never cast anything.
                Assert.NotEmpty(cast);
                Assert.All(cast, t => Assert.Equal(2, t));
            },
            new WindowOptions { VSync = false, TargetFps = 0 });
    }

    /// <summary>
    /// Starts with the prop 8 m away, within its 20 m, and then moves the camera back to 40 m.
    /// Checking the near case first shows that the later 0 comes from the distance and not from a
    /// prop that was never drawn.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_small_prop_is_not_drawn_beyond_its_fade_distance(bool isStatic)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        MeshRenderer? prop = null;
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>().FarClip = 200;
                var o = s.CreateObject("prop");
                o.Transform.Position = new Vector3(0, 0, 8);
                prop = o.AddComponent<MeshRenderer>();
                prop.Mesh = TestMeshes.Box(new Vector3(0.3f), Color.White);
                prop.FadeDistance = 20;
                prop.IsStatic = isStatic;
            },
            (window, engine) =>
            {
                window.Step();
                window.Step();
                Assert.Equal(12, window.Stats.Triangles);

                // Walk the camera back until the prop is 40 m away.
                Camera.Main(engine.Scene!)!.Transform.Position = new Vector3(0, 0, -32);
                // One frame must do: the distance is to be judged against the camera's present
                // place, for merged and separate props alike.
                window.Step();
                Assert.Equal(0, window.Stats.Triangles);
            },
            new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });
    }

    /// <summary>
    /// Takes the middle of three merged boxes out of the merge and puts it back, twice, by shadow
    /// mode and by fade. StaticRebuilds must stay at its baseline throughout, since a new merge for
    /// each change of look is the cost that masking avoids.
    /// </summary>
    [SkippableFact]
    public void A_merged_member_whose_shadow_mode_or_fade_changes_is_drawn_apart_without_a_new_merge()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"canopy-mask-{Guid.NewGuid():N}.png");
        MeshRenderer? middle = null;
        try
        {
            var options = new WindowOptions { VSync = false, TargetFps = 0, ScreenshotPath = path, Frames = 6 };
            WithWindow(
                s =>
                {
                    s.Render.FogEnabled = false;
                    var cam = s.CreateObject("camera");
                    cam.Transform.Position = new Vector3(0, 0, -6);
                    cam.AddComponent<Camera>().FieldOfView = 50;
                    for (var i = -1; i <= 1; i++)
                    {
                        var o = s.CreateObject("box");
                        o.Transform.Position = new Vector3(i * 1.5f, 0, 0);
                        var r = o.AddComponent<MeshRenderer>();
                        r.Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
                        r.Material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
                        r.IsStatic = true;
                        // Keeps the renderer of the middle box for the body, which runs after the
                        // scene is built.
                        middle = i == 0 ? r : middle;
                    }
                },
                (window, _) =>
                {
                    window.Step();
                    window.Step();
                    // The baseline that the later checks refer to, taken once the three boxes have
                    // been merged.
                    var rebuilds = window.Stats.StaticRebuilds;
                    Assert.Equal(0, window.Stats.MaskedMembers);

                    middle!.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
                    window.Step();
                    Assert.Equal((rebuilds, 1), (window.Stats.StaticRebuilds, window.Stats.MaskedMembers));

                    middle.ShadowCastingMode = ShadowCastingMode.On;
                    window.Step();
                    // Putting the mode back must return the member to the merged mesh, so the
                    // masked count falls to 0 and again nothing is rebuilt.
                    Assert.Equal((rebuilds, 0), (window.Stats.StaticRebuilds, window.Stats.MaskedMembers));

                    // A fade is a change of look too.
                    middle.Fade = 0.4f;
                    window.Step();
                    Assert.Equal((rebuilds, 1), (window.Stats.StaticRebuilds, window.Stats.MaskedMembers));
                    middle.Fade = 1f;
                    window.Step();
                    Assert.Equal((rebuilds, 0), (window.Stats.StaticRebuilds, window.Stats.MaskedMembers));

                    // Hidden again for the screenshot: the middle box is gone, its neighbours stay.
                    middle.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
                    window.Step();
                    window.Step();
                    Assert.Equal(rebuilds, window.Stats.StaticRebuilds);
                },
                options);

            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var centre = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
                // The distance on screen between neighbouring boxes. They stand 1.5 m apart and 6
                // m from a camera with a 50 degree field, so in a frame 720 pixels high it is 360
                // * 1.5 / (6 * tan 25°), or 193 pixels.
                var step = (int)(img.Height * 0.5f * 1.5f / (6f * MathF.Tan(25f * MathF.PI / 180f)));
                var left = Raylib_cs.Raylib.GetImageColor(img, (img.Width / 2) - step, img.Height / 2);
                // The boxes are unlit pure red, so high red with low green means a box, whatever
                // the background is.
                Assert.False(centre.R > 200 && centre.G < 60, $"the hidden box is still drawn: {centre.R},{centre.G},{centre.B}");
                Assert.True(left.R > 200 && left.G < 60, $"its neighbour vanished too: {left.R},{left.G},{left.B}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Three boxes of 12 triangles make 36, and an added one 48. A faded member is counted twice,
    /// collapsed in the merge and drawn apart, so 36 + 12 = 48, while one that is inactive or only
    /// casts shadows has no separate colour draw and leaves 36. Recolouring the shared material
    /// masks all three and still gives 36, so only one set of them is counted there.
    /// </summary>
    public static TheoryData<string, int, int, int> SceneryChanges => new()
    {
        // Change, then merges since, members masked out and triangles drawn on the next frame
        // (a masked member's triangles are still sent, collapsed to nothing).
        { "a static box added", 1, 0, 48 },
        { "the middle box deactivated", 0, 1, 36 },
        { "the middle box deactivated and activated again", 0, 0, 36 },
        { "the middle box disabled and enabled again", 0, 0, 36 },
        { "the middle box moved", 1, 0, 36 },
        { "their parent moved", 1, 0, 36 },
        { "the box mesh changed", 1, 0, 36 },
        { "the shared material recoloured", 0, 3, 36 },
        { "the middle box faded", 0, 1, 48 },
        { "the middle box turned shadows only", 0, 1, 36 },
        { "the middle box moved every frame", 3, 0, 36 },
    };

    /// <summary>The merge passes over frames where nothing changed: every kind of change must still show on the very next frame.</summary>
    [SkippableTheory]
    [MemberData(nameof(SceneryChanges))]
    public void Changes_to_merged_scenery_show_on_the_next_frame(string change, int merges, int masked, int triangles)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var boxes = new List<MeshRenderer>();
        // One mesh and one material serve all the boxes, so marking the mesh or recolouring the
        // material touches every member at once.
        var mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
        var material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
        SceneObject? parent = null;
        WithWindow(
            s =>
            {
                var cam = s.CreateObject("camera");
                cam.Transform.Position = new Vector3(0, 0, -6);
                cam.AddComponent<Camera>().FieldOfView = 60;
                parent = s.CreateObject("row");
                for (var i = -1; i <= 1; i++)
                {
                    // The boxes hang under one parent so that a row can move them all without
                    // touching their own transforms.
                    var o = s.CreateObject("box", parent);
                    o.Transform.Position = new Vector3(i * 1.5f, 0, 0);
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = material;
                    r.IsStatic = true;
                    boxes.Add(r);
                }
            },
            (window, engine) =>
            {
                // Merged on the second frame; the third and fourth find nothing changed.
                window.Step();
                window.Step();
                window.Step();
                window.Step();
                var rebuilds = window.Stats.StaticRebuilds;
                // Fixes the starting point, nothing masked and three boxes drawn, before the
                // change is made.
                Assert.Equal((0, 36), (window.Stats.MaskedMembers, window.Stats.Triangles));
                var middle = boxes[1];
                switch (change)
                {
                    case "a static box added":
                        // Added under the same parent with the same mesh and material, but after
                        // the merge, so only a new merge can take it in.
                        var o = engine.Scene!.CreateObject("box", parent);
                        o.Transform.Position = new Vector3(0, 1.2f, 0);
                        var r = o.AddComponent<MeshRenderer>();
                        r.Mesh = mesh;
                        r.Material = material;
                        r.IsStatic = true;
                        break;
                    case "the middle box deactivated":
                        middle.Object.SetActive(false);
                        break;
                    case "the middle box deactivated and activated again":
                        middle.Object.SetActive(false);
                        window.Step();
                        // The table holds just the final state, which equals the initial one. This
                        // check in between shows that the box really left the picture and that its
                        // return is not simply a change nobody noticed.
                        Assert.Equal(1, window.Stats.MaskedMembers);
                        middle.Object.SetActive(true);
                        break;
                    case "the middle box disabled and enabled again":
                        middle.Enabled = false;
                        window.Step();
                        Assert.Equal(1, window.Stats.MaskedMembers);
                        middle.Enabled = true;
                        break;
                    case "the middle box moved":
                        middle.Transform.Position += new Vector3(0, 0.5f, 0);
                        break;
                    case "their parent moved":
                        // No box is written to here; the merge has to notice that their world
                        // positions changed through the parent.
                        parent!.Transform.Position = new Vector3(0, 0.5f, 0);
                        break;
                    case "the box mesh changed":
                        // The vertices stay the same: the mark alone must lead to a new merge.
                        mesh.MarkChanged();
                        break;
                    case "the middle box faded":
                        middle.Fade = 0.5f;
                        break;
                    case "the middle box turned shadows only":
                        middle.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
                        break;
                    case "the shared material recoloured":
                        material.Color = new Color(0, 0, 1);
                        break;
                    case "the middle box moved every frame":
                        // Merged again after each of its first moves, then drawn on its own.
                        for (var k = 0; k < 5; k++)
                        {
                            // Five moves, each with its own frame, and the common Step below makes
                            // a sixth without one. Only 3 merges are allowed over all of them, so
                            // a restless member cannot cost a merge in every frame.
                            middle.Transform.Position += new Vector3(0, 0.1f, 0);
                            window.Step();
                        }

                        break;
                }

                // The single frame each change gets to show itself; a second one would let a late
                // reaction pass.
                window.Step();
                // Merges are counted from the baseline, so the first merge of the scene is not in
                // the number.
                Assert.Equal((merges, masked, triangles), (window.Stats.StaticRebuilds - rebuilds, window.Stats.MaskedMembers, window.Stats.Triangles));
            },
            new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });
    }

    /// <summary>
    /// Follows Mesh.BackendData, where the renderer keeps its uploaded copy, through the mesh's
    /// life: made on first drawing, kept while nothing changes, replaced after MarkChanged and gone
    /// once its scene is unloaded.
    /// </summary>
    [SkippableFact]
    public void Meshes_upload_once_again_after_a_change_and_are_released_with_their_scene()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var rock = TestMeshes.Box(new Vector3(0.5f), Color.White);
        WithWindow(
            s =>
            {
                s.CreateObject("camera").AddComponent<Camera>();
                var o = s.CreateObject("rock");
                o.Transform.Position = new Vector3(0, 0, 5);
                o.AddComponent<MeshRenderer>().Mesh = rock;
            },
            (window, engine) =>
            {
                window.Step();
                var first = rock.BackendData;
                window.Step();
                Assert.NotNull(first);
                // The same object after a second frame means that the mesh was not uploaded again.
                Assert.Same(first, rock.BackendData);

                rock.MarkChanged();
                window.Step();
                // A different object shows that the change reached the graphics card; keeping the
                // old one would go on drawing stale vertices.
                Assert.NotSame(first, rock.BackendData);

                engine.RegisterScene(1, "empty", s => s.CreateObject("camera").AddComponent<Camera>());
                engine.LoadSceneNow(1);
                // The release is looked for after a frame of the new scene, which has a camera and
                // nothing that uses the mesh.
                window.Step();
                Assert.Null(rock.BackendData);
            });
    }

    /// <summary>
    /// Looks down on white ground with a slab above it that only casts. The slab is bright red and
    /// unlit, so if it were drawn by mistake the centre pixel would show it at once.
    /// </summary>
    [SkippableFact]
    public void A_shadows_only_caster_darkens_the_ground_without_being_seen()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"canopy-shadow-{Guid.NewGuid():N}.png");
        try
        {
            var engine = new EngineLoop(new SettingsStore(), new Log());
            engine.RegisterScene(0, "shadow", s =>
            {
                LookDownUnderNoonSun(s);
                GroundUnderFlatCaster(s).Material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
            });

            // Run opens the window, plays four frames, saves the picture and returns the exit
            // code, so a failure to open shows up here and not as a missing file.
            Assert.Equal(0, DesktopWindow.Run(engine, WindowOptions.FromArgs(["--screenshot", path, "--frames", "4"])));

            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var centre = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
                // An eighth from the top, on the vertical centre line. From 12 m up with a 50
                // degree field that is ground about 4.2 m from the middle, still on the 12 m
                // square but clear of the shadow.
                var side = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 8);
                Assert.False(centre.R > 200 && centre.G < 80, $"the caster itself was drawn: {centre.R},{centre.G},{centre.B}");
                // The shadowed centre must be darker by more than 25 steps of green, so small
                // differences in shading do not pass for a shadow.
                Assert.True(centre.G + 25 < side.G, $"no shadow under the caster: centre {centre.G} vs open ground {side.G}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void Welded_faceted_meshes_look_as_they_do_uploaded_corner_by_corner()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);

        // The same scene twice: faceted meshes (welded, drawn by the flat programs), then the same
        // meshes each with one hidden smooth triangle (uploaded as they are, the smooth programs).
        // Light, fog and haze across large triangles, shadows and the back of a two-sided facet
        // must come out the same.
        var welded = Picture(smooth: false);
        var plain = Picture(smooth: true);

        Assert.Equal(plain.Length, welded.Length);
        var differing = 0;
        var worst = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            // Compares single channels, alpha included. Differences of up to 2 are rounding
            // between two shader programs and are not counted.
            var d = Math.Abs(plain[i] - welded[i]);
            worst = Math.Max(worst, d);
            differing += d > 2 ? 1 : 0;
        }

        // A few stray channels are allowed, as edges may round differently; 40 of them are only
        // about ten pixels.
        Assert.True(differing < 40, $"{differing} colour channels differ by more than 2 (worst {worst})");
        // Without this, two equally empty frames would pass.
        Assert.True(plain.Distinct().Count() > 50, "the picture is flat: the scene was not drawn");
    }

    /// <summary>The scene's frame as RGBA bytes.</summary>
    private static byte[] Picture(bool smooth)
    {
        var path = Path.Combine(Path.GetTempPath(), $"canopy-weld-{Guid.NewGuid():N}.png");
        // The one difference between the two pictures: each mesh goes through here, so a renderer
        // added without it would be welded in both and not be compared.
        Mesh Prepare(Mesh m) => smooth ? WithHiddenSmoothTriangle(m) : m;
        try
        {
            var engine = new EngineLoop(new SettingsStore(), new Log());
            engine.RegisterScene(0, "weld", s =>
            {
                s.Render.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -1f, 0.4f));
                // Fog and haze start close to the camera so that both change across the large
                // ground triangles, where a mistake in interpolation would show.
                s.Render.FogEnabled = true;
                s.Render.FogStart = 4;
                s.Render.FogEnd = 40;
                s.Render.HazeStart = 6;
                s.Render.HazeEnd = 30;
                var cam = s.CreateObject("camera");
                cam.Transform.Position = new Vector3(0, 5, -9);
                cam.Transform.LookAt(new Vector3(0, 0, 4));
                cam.AddComponent<Camera>().FieldOfView = 60;
                var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
                ground.Mesh = Prepare(TestMeshes.Ground(30, new Color(0.5f, 0.8f, 0.4f)));
                ground.Material = new Material("ground");
                for (var i = 0; i < 4; i++)
                {
                    // Some merged, some instanced, one tilted and lit from behind, two-sided.
                    var o = s.CreateObject($"box {i}");
                    o.Transform.Position = new Vector3((i * 3) - 4.5f, 1, 2 + (i % 2 * 4));
                    o.Transform.Rotation = MathX.AngleAxis(25 * i, Vector3.Normalize(new Vector3(1, 2, 0.5f)));
                    var r = o.AddComponent<MeshRenderer>();
                    r.Mesh = Prepare(TestMeshes.Box(new Vector3(0.8f, 1, 0.6f), new Color(0.9f, 0.4f - (0.1f * i), 0.2f)));
                    r.Material = new Material("box") { DoubleSided = i == 3 };
                    r.IsStatic = i < 2;
                }

                var panel = s.CreateObject("panel");
                panel.Transform.Position = new Vector3(2, 2.5f, -2);
                // The panel's normal points to -Z and is turned by 160 degrees, so it faces away
                // from the camera. What is seen is its back, drawn only because the material is
                // two-sided.
                panel.Transform.Rotation = MathX.AngleAxis(160, Vector3.UnitY);
                var pr = panel.AddComponent<MeshRenderer>();
                pr.Mesh = Prepare(TestMeshes.Square(new Vector3(0, 0, -1)));
                pr.Material = new Material("leaf") { Color = new Color(0.3f, 0.7f, 0.3f), DoubleSided = true };
            });

            Assert.Equal(0, DesktopWindow.Run(engine, WindowOptions.FromArgs(["--screenshot", path, "--frames", "6"])));
            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var bytes = new byte[img.Width * img.Height * 4];
                for (var y = 0; y < img.Height; y++)
                {
                    for (var x = 0; x < img.Width; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, x, y);
                        // Four bytes to a pixel, row after row: in a picture 1280 wide, x = 3 and
                        // y = 2 start at (2560 + 3) * 4 = 10252.
                        var k = ((y * img.Width) + x) * 4;
                        (bytes[k], bytes[k + 1], bytes[k + 2], bytes[k + 3]) = (c.R, c.G, c.B, c.A);
                    }
                }

                return bytes;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>A sun straight overhead, no fog, and a camera 12 m up looking down at the origin.</summary>
    private static void LookDownUnderNoonSun(Scene s)
    {
        s.Render.SunDirection = -Vector3.UnitY;
        s.Render.FogEnabled = false;
        var cam = s.CreateObject("camera");
        // The small offset in z keeps the view from being exactly vertical, where looking along
        // the up axis would leave the camera's roll undefined.
        cam.Transform.Position = new Vector3(0, 12, -0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>().FieldOfView = 50;
    }

    /// <summary>White ground 12 m wide (casting nothing) under a flat slab 4 m up that only casts a shadow; returns the slab's renderer.</summary>
    private static MeshRenderer GroundUnderFlatCaster(Scene s)
    {
        var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
        ground.Mesh = TestMeshes.Ground(12, Color.White);
        ground.Material = new Material("white");
        // The ground casts nothing, so darkness on it can only come from the slab.
        ground.ShadowCastingMode = ShadowCastingMode.Off;
        var caster = s.CreateObject("caster");
        caster.Transform.Position = new Vector3(0, 4, 0);
        caster.Transform.LocalScale = new Vector3(3, 0.2f, 3);
        var cr = caster.AddComponent<MeshRenderer>();
        cr.Mesh = TestMeshes.Box(Vector3.One * 0.5f, Color.White);
        cr.ShadowCastingMode = ShadowCastingMode.ShadowsOnly;
        // Returned so that a caller can give the slab a material of its own, as the shadow test
        // does to make it recognisable.
        return cr;
    }

    /// <summary>The mesh plus a zero-area triangle whose corners disagree on the normal: it draws nothing but makes the mesh smooth.</summary>
    internal static Mesh WithHiddenSmoothTriangle(Mesh m)
    {
        // All three added corners sit on the first vertex, so the triangle has no area and covers
        // no pixel. Its colours agree and only the normals differ, which is enough for
        // FlatWeld.Build to refuse the mesh.
        var at = m.Vertices[0];
        var copy = new Mesh(m.Name + " smooth")
        {
            Vertices = [.. m.Vertices, at, at, at],
            Normals = [.. m.Normals, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ],
            Colors = [.. m.Colors!, m.Colors![0], m.Colors[0], m.Colors[0]],
            Indices = [.. m.Indices, m.Vertices.Length, m.Vertices.Length + 1, m.Vertices.Length + 2],
        };
        copy.MarkChanged();
        return copy;
    }

    /// <summary>
    /// Compares a frame before and a frame during which a texture is first needed. Uploading binds
    /// the new texture, and if that disturbed the binding of the shadow map, ground drawn
    /// afterwards would lose or change its shadow.
    /// </summary>
    [SkippableFact]
    public void A_texture_uploaded_in_the_middle_of_the_frame_leaves_the_sun_shadows_as_they_were()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var before = Path.Combine(Path.GetTempPath(), $"canopy-upload-a-{Guid.NewGuid():N}.png");
        var after = Path.Combine(Path.GetTempPath(), $"canopy-upload-b-{Guid.NewGuid():N}.png");
        MeshRenderer? newcomer = null;
        try
        {
            WithWindow(
                s =>
                {
                    LookDownUnderNoonSun(s);

                    // Drawn before the ground: its texture is uploaded between the colour pass's draws.
                    var o = s.CreateObject("newcomer");
                    // Placed 4 m to the side, while both sampled points lie on the vertical centre
                    // line, so the box and its own shadow stay away from them.
                    o.Transform.Position = new Vector3(4, 0.5f, 0);
                    newcomer = o.AddComponent<MeshRenderer>();
                    newcomer.Mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
                    var texture = new Texture("checks", 2, 2);
                    texture[0, 0] = texture[1, 1] = new Color32(200, 40, 40, 255);
                    texture[1, 0] = texture[0, 1] = new Color32(40, 40, 200, 255);
                    newcomer.Material = new Material("checked") { MainTexture = texture };
                    // Disabled while the scene settles, so its texture has not been needed before
                    // the frame under test.
                    newcomer.Enabled = false;

                    GroundUnderFlatCaster(s);
                },
                (window, _) =>
                {
                    for (var i = 0; i < 6; i++)
                    {
                        window.Step();
                    }

                    window.CaptureTo(before);
                    window.Step();
                    // Enabled only after the first capture's frame is finished and right before
                    // the second one. Any extra Step in between would do the upload in a frame
                    // nobody looks at.
                    newcomer!.Enabled = true;
                    window.CaptureTo(after);
                    window.Step();
                },
                new WindowOptions { VSync = false, TargetFps = 0 });

            var (a, b) = (Raylib_cs.Raylib.LoadImage(before), Raylib_cs.Raylib.LoadImage(after));
            try
            {
                var shadowBefore = Raylib_cs.Raylib.GetImageColor(a, a.Width / 2, a.Height / 2);
                var shadowAfter = Raylib_cs.Raylib.GetImageColor(b, b.Width / 2, b.Height / 2);
                var openBefore = Raylib_cs.Raylib.GetImageColor(a, a.Width / 2, a.Height / 8);
                var openAfter = Raylib_cs.Raylib.GetImageColor(b, b.Width / 2, b.Height / 8);
                // Checks that there is a shadow at all; otherwise two frames without one would
                // count as unchanged.
                Assert.True(shadowBefore.G + 25 < openBefore.G, $"no shadow to begin with: {shadowBefore.G} vs open ground {openBefore.G}");
                // The open ground is compared too, since a wrong shadow map could just as well
                // darken places that were lit.
                Assert.True(Math.Abs(openBefore.G - openAfter.G) <= 2, $"the open ground went from {openBefore.G} to {openAfter.G}");
                Assert.True(Math.Abs(shadowBefore.G - shadowAfter.G) <= 2, $"the shadow went from {shadowBefore.G} to {shadowAfter.G}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(a);
                Raylib_cs.Raylib.UnloadImage(b);
            }
        }
        finally
        {
            File.Delete(before);
            File.Delete(after);
        }
    }

    /// <summary>
    /// Fade is drawn as a share of covered pixels and not as blended colour, so the test counts red
    /// pixels over white ground. The ends 1 and 0 must give a full and an empty square.
    /// </summary>
    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_faded_renderer_covers_that_share_of_its_pixels(float fade)
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);
        var path = Path.Combine(Path.GetTempPath(), $"canopy-fade-{Guid.NewGuid():N}.png");
        try
        {
            var engine = new EngineLoop(new SettingsStore(), new Log());
            engine.RegisterScene(0, "fade", s =>
            {
                s.Render.FogEnabled = false;
                var cam = s.CreateObject("camera");
                cam.Transform.Position = new Vector3(0, 12, -0.01f);
                cam.Transform.LookAt(Vector3.Zero);
                cam.AddComponent<Camera>().FieldOfView = 50;
                var ground = s.CreateObject("ground").AddComponent<MeshRenderer>();
                ground.Mesh = TestMeshes.Ground(12, Color.White);
                ground.Material = new Material("white") { Unlit = true };
                var panel = s.CreateObject("panel");
                panel.Transform.Position = new Vector3(0, 4, 0);
                panel.Transform.LocalScale = new Vector3(3, 0.2f, 3);
                var pr = panel.AddComponent<MeshRenderer>();
                pr.Mesh = TestMeshes.Box(Vector3.One * 0.5f, Color.White);
                pr.Material = new Material("red") { Color = new Color(1, 0, 0), Unlit = true };
                pr.Fade = fade;
            });

            // Shadows are off so that the sampled square holds nothing but the red of the panel
            // and the white of the ground.
            Assert.Equal(0, DesktopWindow.Run(engine, WindowOptions.FromArgs(["--screenshot", path, "--frames", "4", "--no-shadows"])));

            var img = Raylib_cs.Raylib.LoadImage(path);
            try
            {
                var red = 0;
                // Half the side of the sampled square, which therefore has 40 * 40 = 1600 pixels
                // and lies well inside the panel, away from its edges.
                const int half = 20;
                for (var y = -half; y < half; y++)
                {
                    for (var x = -half; x < half; x++)
                    {
                        var c = Raylib_cs.Raylib.GetImageColor(img, (img.Width / 2) + x, (img.Height / 2) + y);
                        // Pure red passes with 255 > 40, while white fails with 255 against 550.
                        red += c.R > (2 * c.G) + 40 ? 1 : 0;
                    }
                }

                var mid = Raylib_cs.Raylib.GetImageColor(img, img.Width / 2, img.Height / 2);
                // The share may be off by less than 0.02, or 32 pixels of 1600: a fade of 0.25
                // needs about 400 red pixels, between 368 and 432.
                Assert.True(Math.Abs(fade - (red / (4f * half * half))) < 0.02f, $"{red} red of {4 * half * half}, centre {mid.R},{mid.G},{mid.B}");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(img);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [SkippableFact]
    public void Boxes_drawn_instanced_look_as_drawn_one_by_one_mirrored_ones_too()
    {
        Skip.IfNot(DisplayCheck.HasDisplay(), NeedsDisplay);

        // Six lit boxes, three of them mirrored: sharing one mesh they are two instanced draws,
        // each with a mesh of its own they are six plain ones. Both must give the same picture.
        var (instancedDraws, instanced) = BoxesPicture(shared: true);
        var (plainDraws, plain) = BoxesPicture(shared: false);

        // Mirrored boxes have their winding reversed and cannot share a draw with the others,
        // hence two instanced draws and not one. The counts also prove that the two pictures were
        // really made by different paths.
        Assert.Equal(2, instancedDraws);
        Assert.Equal(6, plainDraws);
        var boxes = 0;
        var differ = 0;
        for (var i = 0; i < plain.Length; i++)
        {
            var (a, b) = (plain[i], instanced[i]);
            boxes += a.R > a.G + 40 ? 1 : 0;
            // Adds up the differences of the three channels, so a pixel counts only when it is
            // clearly off and not merely rounded.
            differ += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 12 ? 1 : 0;
        }

        // Makes sure that the boxes fill a good part of the picture; a handful of box pixels would
        // keep the number of differences low by itself.
        Assert.True(boxes > 20000, $"only {boxes} box pixels");
        Assert.True(differ < 60, $"{differ} pixels differ between the instanced and the plain picture ({boxes} box pixels)");
    }

    /// <summary>The colour draw calls and the pixels of a frame of six boxes (no shadows, fog or sky in view).</summary>
    private static (int Draws, Raylib_cs.Color[] Pixels) BoxesPicture(bool shared)
    {
        var path = Path.Combine(Path.GetTempPath(), $"canopy-boxes-{Guid.NewGuid():N}.png");
        var mesh = TestMeshes.Box(new Vector3(0.5f), Color.White);
        var draws = 0;
        try
        {
            WithWindow(
                s =>
                {
                    s.Render.FogEnabled = false;
                    s.Render.SunDirection = Vector3.Normalize(new Vector3(0.4f, -1, 0.7f));
                    var cam = s.CreateObject("camera");
                    cam.Transform.Position = new Vector3(0, 0, -9);
                    cam.AddComponent<Camera>().FieldOfView = 50;
                    var wall = s.CreateObject("wall");
                    wall.Transform.Position = new Vector3(0, 0, 4);
                    var wr = wall.AddComponent<MeshRenderer>();
                    wr.Mesh = TestMeshes.Box(new Vector3(20, 20, 0.5f), Color.White);
                    // A dark, unlit wall behind the boxes gives an even background, against which
                    // the test for red pixels picks out the boxes alone.
                    wr.Material = new Material("backdrop") { Color = new Color(0.1f, 0.1f, 0.1f), Unlit = true };
                    var red = new Material("red") { Color = new Color(0.9f, 0.2f, 0.1f) };
                    for (var i = 0; i < 6; i++)
                    {
                        var o = s.CreateObject($"box {i}");
                        // Runs from x = -5 to 5 in steps of 2, the first three boxes above the
                        // middle and the mirrored three below it, so none covers another.
                        o.Transform.Position = new Vector3(-5 + (2 * i), i < 3 ? 1.5f : -1.5f, 0);
                        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0.3f + (0.2f * i), 0.1f * i);
                        // A negative x scale mirrors the box. The uneven scale and the rotation
                        // make the normals matter too, since a wrong normal transform would change
                        // the light.
                        o.Transform.LocalScale = i < 3 ? new Vector3(1, 1.5f, 1) : new Vector3(-1, 1.5f, 1);
                        var r = o.AddComponent<MeshRenderer>();
                        // Boxes with a mesh of their own have nothing in common to be instanced
                        // by, which forces one draw for each.
                        r.Mesh = shared ? mesh : TestMeshes.Box(new Vector3(0.5f), Color.White);
                        r.Material = red;
                    }
                },
                (window, _) =>
                {
                    // Small meshes would go into one batch; here instancing is what is compared.
                    window.BatchSmallMeshes = false;
                    window.Step();
                    window.Step();
                    window.CaptureTo(path);
                    window.Step();

                    // The backdrop is one draw of its own.
                    draws = window.Stats.ColorDrawCalls - 1;
                },
                new WindowOptions { VSync = false, TargetFps = 0, Quality = RenderQuality.Default with { Shadows = ShadowQuality.Off } });

            // Read once WithWindow has returned, when the window is closed; the finally block
            // deletes the file after the pixels have been copied.
            return (draws, PngPixels.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>The real play scene at a level, past its objective card.</summary>
    internal static void WithPlayScene(int level, RenderQuality quality, Action<DesktopWindow, EngineLoop> body)
    {
        var store = new SettingsStore();
        // The level is stored before the scene loads, because the play scene is loaded by index
        // alone and has to find its level in the settings.
        store.SetInt(ProgressKeys.LevelLoad, level);
        var engine = new EngineLoop(store, new Log());
        // The game keeps state in statics that outlive an engine. It is reset here and again in
        // the finally block, so neither an earlier test nor this one leaks into the next.
        CanopyGame.ResetProcessState();
        CanopyGame.Register(engine);
        var window = DesktopWindow.TryOpen(new WindowOptions { VSync = false, TargetFps = 0, Quality = quality }, engine.Log, out var error);
        // TryOpen returns null and a reason when no window can be opened; the reason becomes the
        // message of the failed test.
        Assert.True(window is not null, error);
        try
        {
            window.Attach(engine);
            engine.LoadSceneNow(PlayScene.Index);

            // The HUD opens the objective card as it starts; then past it, as a player pressing play.
            window.Step();
            Play_Screen.Number = 0;
            body(window, engine);
        }
        finally
        {
            // The engine shuts down while the window is still open, so whatever the scene releases
            // still has a graphics context.
            engine.Shutdown();
            window.Dispose();
            CanopyGame.ResetProcessState();
        }
    }

    /// <summary>
    /// Opens a window on a scene made by build and runs body on it, with the engine and window
    /// closed again even if body fails or skips. No frame has been drawn when body starts, so it
    /// must Step before reading statistics. Without options the frame rate is unlimited and the
    /// quality is the default, shadows included.
    /// </summary>
    internal static void WithWindow(Action<Scene> build, Action<DesktopWindow, EngineLoop> body, WindowOptions? options = null)
    {
        var engine = new EngineLoop(new SettingsStore(), new Log());
        engine.RegisterScene(0, "test", build);
        var window = DesktopWindow.TryOpen(options ?? new WindowOptions { VSync = false, TargetFps = 0 }, engine.Log, out var error);
        Assert.True(window is not null, error);
        try
        {
            // The engine is attached before the scene is loaded, so the scene is built with the
            // window already in place.
            window.Attach(engine);
            engine.LoadSceneNow(0);
            body(window, engine);
        }
        finally
        {
            engine.Shutdown();
            window.Dispose();
        }
    }
}
