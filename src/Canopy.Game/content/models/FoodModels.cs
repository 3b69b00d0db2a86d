using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>The kinds of food lying about.</summary>
public enum FoodKind
{
    Banana = 0,
    Apple = 1,
    Acorn = 2,
    Mushroom = 3,
    Berries = 4,

    /// <summary>The nut bought with coins.</summary>
    Nut = 5,
}

/// <summary>
/// Food models: a root (on the ground, origin at the bottom) with one part "Food" carrying the
/// mesh, which the food clips bob and turn. Sized for the squirrel (an apple is about 0.2 across)
/// and drawn a little larger than life where a kind would be hard to spot (see <see cref="ShowScale"/>).
/// </summary>
public static class FoodModels
{
    public static Material Material() => MeshCache.Material("material/food", () => new Material("food") { MainTexture = CreaturePalettes.Food() });

    public static ModelAssembly Build(Scene scene, FoodKind kind, SceneObject? parent)
    {
        var kit = new ModelAssembly(scene, $"food-{kind}", kind.ToString(), parent, Material(), Models.FarDistance, ShowScale(kind));
        kit.Part("Food", null, Vector3.Zero, b => Geometry(b, kind));
        kit.Root.Transform.LocalScale = new Vector3(ShowScale(kind));
        return kit;
    }

    /// <summary>
    /// How much larger than life each kind is drawn, so that every one stands at least 12 pixels
    /// tall on a 1280×720 window from the resting camera when it lies at the pick rays' reach.
    /// The model only: the food's object, which eating shrinks, keeps scale 1.
    /// </summary>
    public static float ShowScale(FoodKind kind) => kind switch
    {
        FoodKind.Banana or FoodKind.Nut => 1.6f,
        FoodKind.Acorn => 1.5f,
        FoodKind.Berries => 1.25f,
        _ => 1f,
    };

    private static void Geometry(MeshBuilder b, FoodKind kind)
    {
        switch (kind)
        {
            case FoodKind.Banana:
                var arc = Shapes.Curve(new(-0.14f, 0.07f, 0), new(0, 0.0f, 0), new(0.14f, 0.08f, 0), 7);
                for (var i = 0; i < arc.Length; i++)
                {
                    arc[i].Y += 0.035f;
                }

                b.Add(Shapes.Tube(arc, [0.012f, 0.03f, 0.036f, 0.038f, 0.036f, 0.03f, 0.014f], b.TubeSides(6)), Matrix4x4.Identity, Slot.Main, Shading.Flat);
                b.Spike(arc[^1], arc[^1] + new Vector3(0.03f, 0.03f, 0), 0.009f, Slot.Back, 4);
                b.Blob(arc[0], new(0.012f), Slot.Back, 4, 3);
                break;
            case FoodKind.Apple:
                Vector2[] apple = [new(0, 0.01f), new(0.06f, 0.0f), new(0.095f, 0.05f), new(0.1f, 0.1f), new(0.085f, 0.16f), new(0.04f, 0.185f), new(0.0f, 0.17f)];
                b.Add(Shapes.Lathe(apple, b.Round(9)), Matrix4x4.Identity, Slot.Belly);
                b.Add(Shapes.Frustum(0.008f, 0.005f, 0.05f, 4), Place.At(new(0, 0.165f, 0), Vector3.One, new(0, 0, -12)), Slot.Dark, Shading.Flat);
                b.Blob(new(0.03f, 0.205f, 0), new(0.03f, 0.004f, 0.014f), Slot.Accent, 6, 3, new(0, 20, -25));
                break;
            case FoodKind.Acorn:
                Vector2[] nut = [new(0, 0.0f), new(0.025f, 0.01f), new(0.04f, 0.04f), new(0.042f, 0.07f)];
                b.Add(Shapes.Lathe(nut, b.Round(8)), Matrix4x4.Identity, Slot.Horn);
                Vector2[] cap = [new(0.046f, 0.065f), new(0.05f, 0.08f), new(0.035f, 0.1f), new(0, 0.105f)];
                b.Add(Shapes.Lathe(cap, b.Round(8), true), Matrix4x4.Identity, Slot.Claw, Shading.Flat);
                b.Add(Shapes.Frustum(0.006f, 0.004f, 0.025f, 4), Place.At(new(0, 0.1f, 0)), Slot.Dark, Shading.Flat);
                break;
            case FoodKind.Mushroom:
                Vector2[] stem = [new(0.035f, 0), new(0.03f, 0.06f), new(0.025f, 0.12f)];
                b.Add(Shapes.Lathe(stem, b.Round(7), true), Matrix4x4.Identity, Slot.Inner);
                Vector2[] capProfile = [new(0.02f, 0.11f), new(0.1f, 0.105f), new(0.11f, 0.12f), new(0.09f, 0.16f), new(0.05f, 0.185f), new(0, 0.19f)];
                b.Add(Shapes.Lathe(capProfile, b.Round(10)), Matrix4x4.Identity, Slot.AccentCentre);
                for (var i = 0; i < 6; i++)
                {
                    var a = MathF.Tau * i / 6f;
                    var r = i % 2 == 0 ? 0.075f : 0.045f;
                    b.Blob(new(r * MathF.Cos(a), 0.165f + (i % 2 == 0 ? 0f : 0.015f), r * MathF.Sin(a)), new(0.014f, 0.007f, 0.014f), Slot.TailTip, 5, 3);
                }

                break;
            case FoodKind.Berries:
                var rng = new Random(4);
                if (b.TooSmall(0.05f))
                {
                    // Too far for single berries: the bunch as one.
                    b.Blob(new(0, 0.055f, 0), new(0.065f, 0.05f, 0.065f), Slot.Tail, 6, 4);
                }

                for (var i = 0; i < 9 && !b.TooSmall(0.05f); i++)
                {
                    var a = i * 2.4f;
                    var r = 0.02f + (0.012f * (i % 3));
                    var y = 0.03f + (0.025f * (i / 3));
                    b.Blob(new(r * MathF.Cos(a), y, r * MathF.Sin(a)), new(0.024f + (0.004f * (float)rng.NextDouble())), Slot.Tail, 6, 4);
                }

                b.Add(Shapes.Frustum(0.004f, 0.003f, 0.06f, 4), Place.At(new(0, 0.1f, 0)), Slot.Dark, Shading.Flat);
                b.Blob(new(0.025f, 0.15f, 0), new(0.03f, 0.004f, 0.016f), Slot.Accent, 6, 3, new(0, 0, 20));
                break;
            default:
                var shell = Shapes.Icosphere(b.Detail < 1f ? 0 : 1).Deform(p => p * (1f + (0.06f * MathF.Sin(p.X * 14f) * MathF.Sin(p.Z * 14f))));
                b.Add(shell, Place.At(new(0, 0.05f, 0), new Vector3(0.05f, 0.05f, 0.055f)), Slot.Udder, Shading.Flat);
                b.Spike(new(0, 0.095f, 0), new(0, 0.115f, 0), 0.008f, Slot.Dark, 4);
                break;
        }
    }
}
