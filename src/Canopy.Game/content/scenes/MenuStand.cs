/*
 * Lays the skins out along the x axis, one slot per skin index, and hands the results to
 * Menu_Code. Build gives each slot a stump, a turntable carrying the squirrel and a camera stand,
 * then starts the camera at the first stand. Backdrop derives its positions from loop indices
 * alone, so the scenery keeps the same arrangement around the row's middle.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The menu's 3D skin stand: a woodland clearing with a tree stump per skin, the squirrel in that
/// skin turning slowly on it, one camera stand position in front of each, and the camera that
/// glides between them.
/// </summary>
internal static class MenuStand
{
    private const float Spacing = 2.6f;

    public static void Build(Scene scene, Menu_Code menu)
    {
        scene.Render.FogEnabled = false;
        Gallery.Sky(scene.Render);

        var count = SquirrelSkins.Count;
        // Half the distance from the first stump to the last: five skins would give 4 * 2.6 / 2 =
        // 5.2.
        var middle = (count - 1) * Spacing / 2;
        var ground = BoxMeshes.Box(scene, "Ground", new Vector3(middle, -0.1f, 6f), new Vector3(60f, 0.2f, 40f), new Color(0.36f, 0.58f, 0.25f));
        ground.GetComponent<MeshRenderer>()!.IsStatic = true;
        Backdrop(scene, middle);

        var previews = new SceneObject[count];
        var cubes = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            var x = i * Spacing;
            var stump = BoxMeshes.Box(scene, $"Pedestal{i}", new Vector3(x, 0.1f, 0f), new Vector3(0.8f, 0.2f, 0.8f), new Color(0.48f, 0.33f, 0.2f));
            stump.GetComponent<MeshRenderer>()!.IsStatic = true;

            // The turntable sits at 0.2, the stump's top, and carries the spin, while the scale
            // goes on the model under it.
            var turntable = scene.CreateObject($"SkinPreview{i}");
            turntable.Transform.Position = new Vector3(x, 0.2f, 0f);
            turntable.Transform.LocalRotation = MathX.Euler(0f, 200f, 0f);
            turntable.AddComponent(new Spin { DegreesPerSecond = new Vector3(0, 25, 0) });
            var model = Models.Squirrel(scene, i, turntable);
            model.Transform.LocalScale = new Vector3(1.2f);
            previews[i] = turntable;

            var stand = scene.CreateObject($"CameraStand{i}");
            stand.Transform.Position = new Vector3(x, 0.75f, -3.2f);
            cubes[i] = stand;
        }

        var camera = scene.CreateObject("MenuCamera");
        camera.AddComponent<Camera>().Background = new Color(0.62f, 0.8f, 0.93f);
        // Needs at least one skin, since an empty array would throw here.
        camera.Transform.Position = cubes[0].Transform.Position;
        camera.Transform.Rotation = MathX.Euler(12f, 0f, 0f);

        // Both arrays share the skin index: entry i of each belongs to skin i.
        menu.Squirrel_Selection = previews;
        menu.cubes = cubes;
        menu.Camera = camera;
    }

    /// <summary>A ring of trees, bushes and rocks behind the stand, so the menu opens onto the forest.</summary>
    private static void Backdrop(Scene scene, float middle)
    {
        var species = new[] { TreeSpecies.Oak, TreeSpecies.Pine, TreeSpecies.Birch, TreeSpecies.Oak, TreeSpecies.Baobab, TreeSpecies.Pine };
        for (var i = 0; i < 18; i++)
        {
            var x = middle - 20f + (i * 2.4f) + ((i % 3) * 0.9f);
            // Depth cycles through 9 to 14 in step with i % 6 (i = 4 gives 9 + 28 % 6 = 13), so
            // each entry of the six species keeps its own depth.
            var z = 9f + ((i * 7) % 6);
            var tree = TreeModel.Build(scene, species[i % species.Length], i % 4, null, 0);
            tree.Transform.Position = new Vector3(x, 0f, z);
            tree.Transform.LocalRotation = MathX.Euler(0f, i * 47f, 0f);
            if (i % 2 == 0)
            {
                var bush = Props.Bush(scene, i % 3);
                bush.Transform.Position = new Vector3(x + 0.8f, 0f, z - 2.2f);
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var rock = Props.Rock(scene, i % 3);
            // Six rocks span middle - 7 to middle + 7, alternating between depths 4 and 5, nearer
            // than the trees.
            rock.Transform.Position = new Vector3(middle - 7f + (i * 2.8f), 0f, 4f + (i % 2));
        }
    }
}
