/*
 * Checks the model gallery in a running scene: the captions that name its exhibits, and the camera
 * that circles one of them by itself and faster when the player steers. Camera movement is
 * measured as a change of bearing around the exhibit, with Delta handling the step from 180° to
 * −180°.
 */
using System.Numerics;
using Canopy.Engine.Hosting;
using Canopy.Engine.Services;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public sealed class GalleryTests
{
    [Fact]
    public void Every_exhibit_has_a_name_plate_and_corpses_say_so()
    {
        var host = new HeadlessHost();
        host.Load(s => Gallery.Build(s));
        host.Step();

        var plates = new List<ObjectiveMarker>();
        host.Scene.FindAll(plates);
        // Only caption markers count as name plates here, while the last check holds for markers
        // of every style.
        var names = plates.Where(p => p.Style == MarkerStyle.Caption).Select(p => p.Label).ToList();

        Assert.Equal(36, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Contains("Russet squirrel", names);
        Assert.Contains("White tiger", names);
        Assert.Contains("White tiger (corpse)", names);
        Assert.Contains("Cobra (corpse)", names);
        Assert.Equal(10, names.Count(n => n.EndsWith(" (corpse)", StringComparison.Ordinal)));
        Assert.All(plates, p => Assert.Equal(p.Label, p.Object.Name));
    }

    [Fact]
    public void The_camera_circles_an_exhibit_steadily_and_the_player_turns_the_circle()
    {
        var host = new HeadlessHost();
        host.Load(s => Gallery.Build(s, 0));
        // Gives the camera 120 frames to settle on its circle before distance and bearing are
        // measured.
        host.Step(120);
        var camera = host.Scene.FindFirst<GalleryCamera>()!.Transform;

        float Bearing() => MathF.Atan2(camera.Position.X - Target().X, camera.Position.Z - Target().Z) * 180f / MathF.PI;
        Vector3 Target() => host.Scene.FindByName("Russet squirrel")!.Transform.Position;

        var distance = Vector2.Distance(new Vector2(camera.Position.X, camera.Position.Z), new Vector2(Target().X, Target().Z));
        var before = Bearing();
        host.Step(60);
        var steady = Delta(before, Bearing());
        Assert.InRange(steady, 9f, 15f);
        Assert.Equal(distance, Vector2.Distance(new Vector2(camera.Position.X, camera.Position.Z), new Vector2(Target().X, Target().Z)), 0.1f);

        before = Bearing();
        // With the axis held for the same 60 frames, the turn must reach 60° to 110° instead of
        // the unaided 9° to 15°.
        host.SetAxis("Horizontal", 1f);
        host.Step(60);
        host.SetAxis("Horizontal", 0f);
        Assert.InRange(Delta(before, Bearing()), 60f, 110f);
    }

    private static float Delta(float a, float b)
    {
        // Brings the difference into −180° to 180°, so a crossing of the seam stays small: from
        // 170 to −170 gives −340, and adding 360 makes it 20.
        var d = (b - a) % 360f;
        return d < -180f ? d + 360f : d > 180f ? d - 360f : d;
    }
}
