using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>An animal between the camera and the squirrel, or round the camera, fades out and back.</summary>
public class CreatureSightFadeTests
{
    private sealed class Rig
    {
        public Rig()
        {
            Host = new HeadlessHost { FrameTime = 0.02f };
            Host.Load(s =>
            {
                Animal = Creature(s, "Buffalo", WorldLayers.Creatures);
                Elsewhere = Creature(s, "Boulder", Layers.Default);
                Observed = s.CreateObject("Squirrel");
                Camera = s.CreateObject("Camera");
                Fade = Camera.AddComponent<CreatureSightFade>();
                Fade.observedObject = Observed;
                Fade.creatureLayers = Layers.Mask(WorldLayers.Creatures);
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Animal { get; private set; } = null!;

        public SceneObject Elsewhere { get; private set; } = null!;

        public SceneObject Observed { get; private set; } = null!;

        public SceneObject Camera { get; private set; } = null!;

        public CreatureSightFade Fade { get; private set; } = null!;

        public void Place(Vector3 camera, Vector3 observed)
        {
            Camera.Transform.Position = camera;
            Observed.Transform.Position = observed;
        }
    }

    /// <summary>A root with a 2 × 1.6 × 3 body box round the origin and a model of two parts under it.</summary>
    private static SceneObject Creature(Scene s, string name, int layer)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1.6f, 3f);
        box.Center = new Vector3(0f, 0.8f, 0f);
        var model = s.CreateObject("Model", o);
        model.AddComponent<MeshRenderer>().Mesh = ForestMeshes.Sphere("body", 0.8f);
        var head = s.CreateObject("Head", model);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 1.4f);
        head.AddComponent<MeshRenderer>().Mesh = ForestMeshes.Sphere("head", 0.3f);
        return o;
    }

    private static float[] Fades(SceneObject o)
    {
        var renderers = new List<MeshRenderer>();
        o.GetComponentsInChildren(renderers);
        return [.. renderers.Select(r => r.Fade)];
    }

    [Fact]
    public void An_animal_on_the_sight_line_fades_whole_and_gently_and_comes_back_once_clear()
    {
        var rig = new Rig();
        rig.Place(new Vector3(0f, 1f, -4f), new Vector3(0f, 0.36f, 2.2f));

        rig.Host.Step();
        Assert.All(Fades(rig.Animal), f => Assert.InRange(f, 0.9f, 0.99f));
        rig.Host.Step(30);
        Assert.All(Fades(rig.Animal), f => Assert.Equal(rig.Fade.crossingFade, f));
        Assert.Equal(1, rig.Fade.FadingCount);

        // Beside the animal, a sight line that only grazes its box leaves it solid.
        rig.Place(new Vector3(0.9f, 1f, -4f), new Vector3(0.9f, 0.36f, 2.2f));
        rig.Host.Step(30);
        Assert.All(Fades(rig.Animal), f => Assert.Equal(1f, f));
        Assert.Equal(0, rig.Fade.FadingCount);
    }

    [Fact]
    public void The_camera_inside_an_animal_hides_it_and_bodies_on_other_layers_or_inactive_stay_as_they_are()
    {
        var rig = new Rig();
        rig.Elsewhere.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.Place(new Vector3(0f, 1f, -1f), new Vector3(0f, 0.36f, 13f));
        rig.Host.Step(40);
        Assert.All(Fades(rig.Animal), f => Assert.Equal(rig.Fade.insideFade, f));
        Assert.All(Fades(rig.Elsewhere), f => Assert.Equal(1f, f));

        // An animal taken out of play (a dead one) is given its full look back.
        rig.Animal.SetActive(false);
        rig.Host.Step(40);
        Assert.All(Fades(rig.Animal), f => Assert.Equal(1f, f));
    }

    [Fact]
    public void A_buffalo_that_stands_behind_the_squirrel_in_level_3_fades_out_of_the_view_but_not_out_of_a_photo()
    {
        // The buffalo followed the squirrel and stopped behind it, and its body filled the view.
        var game = new GameHost();
        game.PlayLevel(3);
        var camera = game.Find<SmoothCamera>();
        var squirrel = game.Find<Canopy.Game.Player>().Object;
        var buffalo = game.Scene.FindFirst<Enemy>()!.Object;
        void CameraBeyondTheBuffalo(int frames)
        {
            camera.Enabled = false;
            for (var i = 0; i < frames; i++)
            {
                // The camera across the buffalo from the squirrel, the buffalo halfway between.
                var centre = buffalo.Transform.Position + new Vector3(0f, 0.8f, 0f);
                camera.Transform.Position = (2f * centre) - squirrel.Transform.Position;
                game.Step();
            }
        }

        CameraBeyondTheBuffalo(30);
        Assert.All(Fades(buffalo), f => Assert.Equal(0.3f, f));

        // A photo shows the animal whole, and the fade picks up again after it.
        var photo = game.Find<PhotoMode>();
        photo.Enter();
        game.Step();
        Assert.All(Fades(buffalo), f => Assert.Equal(1f, f));
        photo.Leave();
        CameraBeyondTheBuffalo(30);
        Assert.All(Fades(buffalo), f => Assert.Equal(0.3f, f));
    }
}
