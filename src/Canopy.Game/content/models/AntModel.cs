using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The ant of the ambient set: head with mandibles and elbowed antennae, thorax, big abdomen,
/// six legs. Parts: Body (thorax) → Head → MandibleL/R, AntennaL/R; Body → Abdomen;
/// Body → Leg1..3L/R_Upper → _Lower. The body segments share one material, so swapping it
/// (see <see cref="Materials"/>) recolours the ant.
/// </summary>
public static class AntModel
{
    public const string Kind = "ant";

    /// <summary>The two ant materials the material keys swap between: 0 black, 1 red.</summary>
    public static Material[] Materials() =>
    [
        MeshCache.Material("material/ant/0", () => new Material("ant-black") { MainTexture = CreaturePalettes.Ant(0) }),
        MeshCache.Material("material/ant/1", () => new Material("ant-red") { MainTexture = CreaturePalettes.Ant(1) }),
    ];

    /// <summary>Gives every renderer of the model (under <paramref name="root"/>) the material.</summary>
    public static void SetMaterial(SceneObject root, Material material)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.Material = material;
        }
    }

    public static ModelAssembly Build(Scene scene, string rootName, SceneObject? parent, int variant = 0)
    {
        var kit = new ModelAssembly(scene, Kind, rootName, parent, Materials()[Math.Clamp(variant, 0, 1)], Models.FarDistance, Models.AntScale);
        kit.Part("Body", null, new(0, 0.1f, 0.03f), b => b
            .Blob(new(0, 0.105f, 0.04f), new(0.036f, 0.034f, 0.062f), Slot.Main, 8, 5)
            .Blob(new(0, 0.1f, -0.035f), new(0.02f, 0.022f, 0.025f), Slot.Back, 6, 4));
        kit.Part("Head", "Body", new(0, 0.11f, 0.095f), b => b
            .Blob(new(0, 0.115f, 0.135f), new(0.048f, 0.042f, 0.046f), Slot.Main, 8, 5)
            .BlobPair(new(0.037f, 0.13f, 0.15f), new(0.013f, 0.016f, 0.014f), Slot.Pupil, 5, 3));
        kit.Part("Abdomen", "Body", new(0, 0.1f, -0.055f), b => b
            .Blob(new(0, 0.115f, -0.13f), new(0.06f, 0.056f, 0.085f), Slot.Main, 10, 6)
            .Blob(new(0, 0.135f, -0.13f), new(0.05f, 0.04f, 0.07f), Slot.Back, 8, 4));

        foreach (var (side, sx) in (ReadOnlySpan<(string, float)>)[("R", 1f), ("L", -1f)])
        {
            var jaw = new Vector3(0.022f * sx, 0.095f, 0.17f);
            kit.Part($"Mandible{side}", "Head", jaw, b => b.Tube(
                Shapes.Curve(jaw, new(0.03f * sx, 0.09f, 0.205f), new(0.006f * sx, 0.088f, 0.215f), 4), [0.01f, 0.009f, 0.006f, 0f], Slot.Dark, 4));
            var root = new Vector3(0.02f * sx, 0.15f, 0.165f);
            var elbow = new Vector3(0.04f * sx, 0.21f, 0.17f);
            kit.Part($"Antenna{side}", "Head", root, b => b
                .Limb(root, elbow, 0.005f, 0.005f, Slot.Dark, 4)
                .Limb(elbow, new(0.06f * sx, 0.2f, 0.25f), 0.005f, 0.004f, Slot.Dark, 4));

            for (var i = 1; i <= 3; i++)
            {
                var z = 0.07f - ((i - 1) * 0.03f);
                var hip = new Vector3(0.025f * sx, 0.09f, z);
                var knee = new Vector3(0.07f * sx, 0.13f, z + (0.035f * (2 - i)));
                var foot = new Vector3(0.11f * sx, 0.0f, z + (0.06f * (2 - i)));
                kit.Part($"Leg{i}{side}_Upper", "Body", hip, b => b.Limb(hip, knee, 0.0065f, 0.0055f, Slot.Dark, 4));
                kit.Part($"Leg{i}{side}_Lower", $"Leg{i}{side}_Upper", knee, b => b.Limb(knee, foot, 0.005f, 0.003f, Slot.Dark, 4));
            }
        }

        return kit;
    }
}
