/*
 * Steps headless scenes and reads how far the scenery near the sight line has faded, where a Fade
 * of 1 is fully solid. The first three tests build a Rig holding a camera with a SightLineFade, an
 * observed object and chosen scenery, then place both ends of the sight line, step frames and
 * compare Fade with the component's own target values. The last test loads the climbing forest
 * through GameHost instead and moves its camera into each piece of undergrowth. Positions must be
 * set before stepping, because the fade only changes as frames pass.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Locomotion;

/// <summary>Scenery between the camera and the squirrel, or round the camera, fades out and back.</summary>
public class SightLineFadeTests
{
    private sealed class Rig
    {
        /// <summary>
        /// The scenery callback runs inside Load, ahead of the creation of the observed object and
        /// camera, so it cannot use those properties: they stay null until it has returned.
        /// </summary>
        public Rig(Action<Scene> scenery)
        {
            Host = new HeadlessHost { FrameTime = 0.02f };
            Host.Load(s =>
            {
                scenery(s);
                Observed = s.CreateObject("Squirrel");
                Camera = s.CreateObject("Camera");
                Fade = Camera.AddComponent<SightLineFade>();
                Fade.observedObject = Observed;
                Fade.fadeLayers = Layers.Mask(ForestLayers.Props);
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Observed { get; private set; } = null!;

        public SceneObject Camera { get; private set; } = null!;

        public SightLineFade Fade { get; private set; } = null!;

        public void Place(Vector3 camera, Vector3 observed)
        {
            Camera.Transform.Position = camera;
            Observed.Transform.Position = observed;
        }
    }

    /// <summary>
    /// Only a renderer is added, with no collider, so a fade seen on this bush cannot depend on a
    /// physics shape. The merged argument marks the renderer static.
    /// </summary>
    private static MeshRenderer Bush(Scene s, Vector3 at, bool merged = false)
    {
        var o = s.CreateObject("Bush");
        o.Layer = ForestLayers.Props;
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = ForestMeshes.Sphere("bush", 0.6f);
        r.IsStatic = merged;
        return r;
    }

    /// <summary>
    /// The sight line drops from 1.4 to 0.36 over 3 units, so at z = -1.5 it is 0.88 high, 0.28
    /// above the bush's position. One frame must remove just 1 to 10 percent; thirty must land
    /// exactly on crossingFade.
    /// </summary>
    [Fact]
    public void A_bush_on_the_sight_line_fades_gently_to_the_crossing_share_and_back_once_clear()
    {
        MeshRenderer bush = null!;
        var rig = new Rig(s => bush = Bush(s, new Vector3(0, 0.6f, -1.5f)));
        rig.Place(new Vector3(0, 1.4f, -3f), new Vector3(0, 0.36f, 0));

        rig.Host.Step();
        Assert.InRange(bush.Fade, 0.9f, 0.99f);
        rig.Host.Step(30);
        Assert.Equal(rig.Fade.crossingFade, bush.Fade);

        // Both ends move 4 units sideways, which keeps the line's shape but leaves the bush far
        // off it. FadingCount must then drop to 0, so a restored renderer may not stay tracked.
        rig.Place(new Vector3(4f, 1.4f, -3f), new Vector3(4f, 0.36f, 0));
        rig.Host.Step(30);
        Assert.Equal(1f, bush.Fade);
        Assert.Equal(0, rig.Fade.FadingCount);
    }

    [Fact]
    public void The_camera_inside_a_bush_fades_it_further_merged_or_not_and_other_layers_are_left_alone()
    {
        MeshRenderer bush = null!;
        MeshRenderer merged = null!;
        MeshRenderer other = null!;
        var rig = new Rig(s =>
        {
            bush = Bush(s, new Vector3(0, 1.2f, -3f));
            // The merged bush and the one on the default layer sit 0.2 to either side, equally far
            // from the camera, so distance cannot explain a difference between them.
            merged = Bush(s, new Vector3(0.2f, 1.2f, -3f), merged: true);
            other = Bush(s, new Vector3(-0.2f, 1.2f, -3f));
            other.Object.Layer = Layers.Default;
        });
        rig.Place(new Vector3(0, 1.4f, -3f), new Vector3(0, 0.36f, 0));
        rig.Host.Step(40);

        // The window keeps its merged cells when a member fades, so a merged bush fades too.
        Assert.Equal(rig.Fade.insideFade, bush.Fade);
        Assert.Equal(rig.Fade.insideFade, merged.Fade);
        Assert.Equal(1f, other.Fade);
    }

    [Fact]
    public void A_tree_fades_for_its_crown_only()
    {
        MeshRenderer tree = null!;
        // The trunk's measurements use the same species and index as the tree built below,
        // otherwise the capsule would not match the model.
        var trunk = TreeModel.Trunk(TreeSpecies.Oak, 0);
        var rig = new Rig(s =>
        {
            var o = TreeModel.Build(s, TreeSpecies.Oak, 0);
            ForestBuilder.Obstruction(o);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = trunk.Radius;
            capsule.Height = trunk.Height + (2f * trunk.Radius);
            capsule.Center = trunk.Centre;
            tree = o.GetComponent<MeshRenderer>()!;
        });

        // Low down beside the trunk, the sight line passes under the crown.
        var side = trunk.Radius + 0.4f;
        rig.Place(new Vector3(side + 2.5f, 1.5f, -2f), new Vector3(side, 0.5f, 0));
        rig.Host.Step(40);
        Assert.Equal(1f, tree.Fade);

        // Up in the leaves, the camera is inside the crown.
        rig.Place(new Vector3(side + 1f, trunk.Height + 0.5f, -1f), new Vector3(side, trunk.Height - 1f, 0));
        rig.Host.Step(40);
        Assert.Equal(rig.Fade.insideFade, tree.Fade);
    }

    [Fact]
    public void Every_bush_grass_tuft_and_flower_patch_of_the_climbing_forest_fades_round_the_camera()
    {
        // The forest's undergrowth was left on the default layer, so the camera walked into bushes
        // that stayed solid and filled the view.
        var game = new GameHost();
        game.Load(ClimbingForest.Index);
        game.Step(2);
        var fade = game.Find<SightLineFade>();
        // The follow camera would move the transform away from the spots set in the loop.
        fade.GetComponent<SmoothCamera>()!.Enabled = false;
        var undergrowth = new List<MeshRenderer>();
        game.Named("Undergrowth").GetComponentsInChildren(undergrowth);
        // This also keeps the loop from passing with nothing to check, should the list be empty.
        Assert.Equal(["Bush", "Flowers", "Grass"], undergrowth.Select(r => r.Object.Name).Distinct().Order());

        foreach (var r in undergrowth)
        {
            // The bounds centre is in the mesh's own space, so it must go through LocalToWorld to
            // put the camera inside the plant as placed, turned and scaled.
            fade.Transform.Position = Vector3.Transform(r.Mesh!.BoundsCenter, r.Transform.LocalToWorld);
            game.Step(3);
            Assert.True(r.Fade < 1f, $"{r.Object.Name} at {r.Transform.Position} stays solid round the camera");
        }
    }
}
