/*
 * Assembles two small effects as a root object with rendered children and a component on the root
 * that moves them. Meshes and materials come from MeshCache under string keys and are shared, so a
 * change to one of them shows on every instance using it. None of the pieces casts a shadow.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>The eating effect (a burst of crumbs) and the attack projectile (a glowing seed).</summary>
public static class Effects
{
    public const int CrumbCount = 9;

    /// <summary>A burst of small crumbs that fly out, fall and shrink away within about a second.</summary>
    public static SceneObject Crumbs(Scene scene, SceneObject? parent = null)
    {
        // CrumbBurst is attached only after all the crumbs have been created under this root, so
        // they are in place when it arrives.
        var root = scene.CreateObject("EatCrumbs", parent);
        var mesh = MeshCache.Mesh("effect/crumb", () =>
        {
            var b = new MeshBuilder();
            // The squash comes before the scaling, so a crumb's half height is 0.7 × 0.018 =
            // 0.0126.
            b.Add(Shapes.Icosphere(0).Deform(p => p * new Vector3(1f, 0.7f, 0.9f)), Place.At(Vector3.Zero, 0.018f), Slot.Tongue, Shading.Flat);
            return b.Build("effect/crumb");
        });
        for (var i = 0; i < CrumbCount; i++)
        {
            var crumb = scene.CreateObject($"Crumb{i + 1}", root);
            ModelAssembly.Render(crumb, mesh, FoodModels.Material(), ShadowCastingMode.Off);
        }

        root.AddComponent<CrumbBurst>();
        return root;
    }

    /// <summary>The seed the squirrel throws: a bright acorn-shaped core in a soft glow, spinning.</summary>
    public static SceneObject Seed(Scene scene, SceneObject? parent = null)
    {
        var root = scene.CreateObject("Seed", parent);
        var core = MeshCache.Mesh("effect/seed", () =>
        {
            var b = new MeshBuilder();
            // Profile points are radius and height. The nut and cap together span y -0.06 to
            // 0.055, so the seed spins about its middle, unlike the food acorn, which stands on y
            // 0.
            Vector2[] nut = [new(0, -0.06f), new(0.03f, -0.045f), new(0.045f, -0.01f), new(0.045f, 0.02f)];
            b.Add(Shapes.Lathe(nut, 8), Matrix4x4.Identity, Slot.Glow);
            // Starts at 0.015, just below the nut's rim at 0.02, and is wider (0.05 against
            // 0.045), so it covers the nut's open top.
            Vector2[] cap = [new(0.05f, 0.015f), new(0.052f, 0.03f), new(0.035f, 0.05f), new(0, 0.055f)];
            b.Add(Shapes.Lathe(cap, 8, true), Matrix4x4.Identity, Slot.Horn, Shading.Flat);
            return b.Build("effect/seed");
        });
        var glow = MeshCache.Mesh("effect/seed-glow", () => new MeshBuilder().Add(Shapes.Icosphere(1), Place.At(Vector3.Zero, 0.1f), Slot.Glow).Build("effect/seed-glow"));
        var coreMaterial = MeshCache.Material("material/seed", () => new Material("seed") { MainTexture = CreaturePalettes.Food(), Unlit = true });
        // The halo needs its own material: transparency and tint are set on the material, and
        // sharing the core's would make the core see-through too.
        var glowMaterial = MeshCache.Material("material/seed-glow", () => new Material("seed-glow")
        {
            MainTexture = CreaturePalettes.Food(),
            Unlit = true,
            Transparent = true,
            Color = new Color(1f, 0.95f, 0.6f, 0.35f),
        });
        var body = scene.CreateObject("Core", root);
        ModelAssembly.Render(body, core, coreMaterial, ShadowCastingMode.Off);
        var halo = scene.CreateObject("Glow", root);
        ModelAssembly.Render(halo, glow, glowMaterial, ShadowCastingMode.Off);
        // One and a half turns a second about Y and about 0.6 about Z; on the root, it turns core
        // and halo together.
        root.AddComponent(new Spin { DegreesPerSecond = new(0, 540, 220) });
        return root;
    }
}
