/*
 * Tests photo mode at two depths. The first two build a bare scene on a HeadlessHost and call
 * PhotoCamera.Move directly, so the camera's collision rules are checked as plain geometry. The
 * rest run the game through GameHost, tap keys, step frames and read back PhotoMode, the time
 * scale, the hidden UI and the screen number. A tap is taken up by the steps that follow it, so
 * the checks come after a Step, and values to compare against are read before the key that changes
 * them.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Level;

public sealed class PhotoModeTests
{
    /// <summary>
    /// The numbers are start, target and expected end, with the squirrel at the origin. The reach
    /// pulls the target in towards the squirrel, not back along the path: (0, 2, 10) is 10.2 m
    /// away, and scaled to 4 m it becomes (0, 0.78, 3.92). The ground's top is at y = 0 and the
    /// bark's near side at x = 0.5, so ends of y = 0.17 and x = 0.33 both show a clearance of 0.17
    /// m.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 0, 2, 10, 0, 0.78f, 3.92f)] // free air: stopped at the reach, 4 m from the squirrel
    [InlineData(0, 0.5f, -2, 0, -3, -2, 0, 0.17f, -2)] // down into the ground: stops on it
    [InlineData(-2, 1, 0, 3, 1, 0, 0.33f, 1, 0)] // across the trunk at x = 1 (radius 0.5): stops before its bark
    [InlineData(0, 2, 0, 0, 2.5f, 0, 0, 2.5f, 0)] // a short move: made as asked
    [InlineData(0, 0.17f, -2, 0, -0.3f, -0.5f, 0, 0.17f, -0.5f)] // forward and down along the ground: slides on over it
    public void The_camera_stays_within_reach_and_outside_the_ground_and_trunks(float fx, float fy, float fz, float tx, float ty, float tz, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            var ground = s.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -1, 0);
            // Two metres thick and centred at y = -1, the box has its top face at y = 0, which the
            // expected heights count from.
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 2, 40);
            AddTrunk(s);
        });
        host.Step();

        var at = PhotoCamera.Move(host.Scene.Physics(), Vector3.Zero, new Vector3(fx, fy, fz), new Vector3(tx, ty, tz));

        Assert.Equal(ex, at.X, 0.03f);
        Assert.Equal(ey, at.Y, 0.03f);
        Assert.Equal(ez, at.Z, 0.03f);
    }

    [Fact]
    public void A_camera_flying_slantwise_into_a_trunk_slides_round_its_bark()
    {
        var host = new HeadlessHost();
        host.Load(s =>
        {
            AddTrunk(s);
        });
        host.Step();

        var at = PhotoCamera.Move(host.Scene.Physics(), Vector3.Zero, new Vector3(-2, 1, -0.5f), new Vector3(1, 1, 0.5f));

        // A dead stop leaves it at x = 0.41; sliding carries it on past the bark, never into it.
        Assert.True(at.X > 0.5f, $"stopped at {at}");
        // The trunk's axis is at x = 1, z = 0, so this is the flat distance from it. Stopping
        // head-on leaves 0.67 m (0.5 of trunk and 0.17 of clearance), and 0.64 allows the same
        // 0.03 tolerance as the test above.
        Assert.True(new Vector2(at.X - 1, at.Z).Length() >= 0.64f, $"inside the trunk at {at}");
        Assert.Equal(1f, at.Y, 0.01f);
    }

    [Fact]
    public void F12_stills_the_level_and_hides_the_hud_and_escape_brings_the_play_screen_back()
    {
        var game = new GameHost();
        game.PlayLevel(0);
        game.Step(5);
        var hud = game.Find<Play_Screen>();
        var photo = game.Find<PhotoMode>();
        var camera = photo.cameraTransform.Position;

        game.Host.Tap(Engine.Input.Key.F12);
        game.Step();
        // Read after the frame that opens photo mode, so whatever that frame took from the clock
        // does not count against the comparison made 60 frames later.
        var clock = hud.gametimer;
        game.Host.SetAxis("Vertical", 1f);
        game.Step(60);
        // The axis holds its value until it is set again, so it is released here before the later
        // steps.
        game.Host.SetAxis("Vertical", 0f);

        Assert.True(photo.Active);
        Assert.True(game.Engine.UIHidden);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        Assert.Equal(clock, hud.gametimer);
        Assert.NotEqual(camera, photo.cameraTransform.Position);
        Assert.InRange(Vector3.Distance(photo.cameraTransform.Position, photo.squirrel.Position), 0f, PhotoCamera.Reach + 0.01f);
        // Comparing the whole list shows two things at once: the hint is on screen, and no HUD
        // text is left beside it.
        Assert.Equal([PhotoModeSetup.HintText], HudTexts.Capture(game.Scene));

        // Headless there is no window to take a picture of: it says so instead.
        game.Host.Tap(Engine.Input.Key.P);
        game.Step();
        Assert.Contains("only be taken in the game's window", photo.savedText.Value, StringComparison.Ordinal);

        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(2);
        Assert.False(photo.Active);
        Assert.False(game.Engine.UIHidden);
        Assert.Equal(0, Play_Screen.Number);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        // The camera was flown away for 60 frames, so being within 5 cm of the place saved before
        // F12 means that leaving photo mode put it back.
        Assert.InRange(Vector3.Distance(camera, photo.cameraTransform.Position), 0f, 0.05f);
    }

    [Fact]
    public void On_the_pause_screen_F12_presses_the_photo_button_its_badge_names_and_photo_mode_stays_open()
    {
        var game = new GameHost();
        game.PlayLevel(0);
        game.Step(5);
        var photo = game.Find<PhotoMode>();
        var buttons = new List<Engine.UI.Button>();
        // The pause screen is inactive while the level plays, so its button is found here only by
        // including inactive objects.
        game.Scene.FindAll(buttons, includeInactive: true);
        var button = buttons.Single(b => b.Object.Name == "Photo");

        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(2);
        Assert.Equal(1, Play_Screen.Number);
        Assert.Equal(Engine.Input.Key.F12, button.ShownShortcut);
        Assert.Equal("Photo", button.Object.GetComponentInChildren<Engine.UI.Text>()!.Value);

        game.Host.Tap(Engine.Input.Key.F12);
        // More than one frame is run so that a single press which opened photo mode and then
        // closed it again would be caught.
        game.Step(3);
        Assert.True(photo.Active);

        // Back out, it is the pause screen again, still paused.
        game.Host.Tap(Engine.Input.Key.F12);
        game.Step(2);
        Assert.False(photo.Active);
        Assert.Equal(1, Play_Screen.Number);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void Scenery_faded_round_the_camera_is_whole_in_photo_mode_and_the_fade_runs_again_after()
    {
        var game = new GameHost();
        game.PlayLevel(0);
        game.Step(5);
        var photo = game.Find<PhotoMode>();
        var fade = game.Find<SightLineFade>();

        // The camera held inside a bush, as the orbit can leave it: the bush is not drawn.
        fade.GetComponent<SmoothCamera>()!.Enabled = false;
        var renderers = new List<MeshRenderer>();
        game.Scene.FindAll(renderers);
        // The property pattern also rejects a renderer with no mesh, which is what allows the
        // null-forgiving use of bush.Mesh on the next line. First throws if no prop of that size
        // exists, so the test cannot pass on an empty choice.
        var bush = renderers.First(r => r.Object.Layer == ForestLayers.Props && r.Mesh is { BoundingRadius: > 0.3f and < 3f });
        // The bounds centre is in the mesh's own space and has to go through the renderer's matrix
        // to become a world position.
        fade.Transform.Position = Vector3.Transform(bush.Mesh!.BoundsCenter, bush.Transform.LocalToWorld);
        game.Step(3);
        Assert.True(bush.Fade < 1f, "the bush round the camera fades");

        game.Host.Tap(Engine.Input.Key.F12);
        game.Step(3);
        Assert.True(photo.Active);
        Assert.Equal(1f, bush.Fade);
        Assert.Equal(0, fade.FadingCount);

        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(3);
        Assert.False(photo.Active);
        Assert.True(fade.Enabled);
    }

    [Fact]
    public void In_the_climbing_forest_F12_opens_photo_mode_and_escape_leaves_it_without_reloading_the_forest()
    {
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        game.Step(5);
        // Kept to compare by reference: a reload builds a new Scene object with the same index, so
        // the index could not tell the two apart.
        var scene = game.Scene;
        var photo = game.Find<PhotoMode>();

        game.Host.Tap(Engine.Input.Key.F12);
        game.Step();
        Assert.True(photo.Active);
        Assert.True(game.Engine.UIHidden);

        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(2);
        Assert.False(photo.Active);
        Assert.False(game.Engine.UIHidden);
        Assert.Same(scene, game.Scene);

        // Out of photo mode, Escape reloads the forest as before.
        game.Host.Tap(Engine.Input.Key.Escape);
        game.Step(2);
        Assert.NotSame(scene, game.Scene);
    }

    /// <summary>A trunk of radius 0.5 m and 8 m tall on the trunk layer, standing at x = 1.</summary>
    private static void AddTrunk(Scene s)
    {
        var trunk = s.CreateObject("Trunk");
        trunk.Layer = 9;
        // Centred at y = 3 and 8 m tall, the trunk runs from y = -1 to 7, so a camera at y = 1
        // meets its straight side and not a rounded end.
        trunk.Transform.Position = new Vector3(1, 3, 0);
        var c = trunk.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 8f;
    }
}
