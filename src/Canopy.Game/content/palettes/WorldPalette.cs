using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>The one palette of trees, rocks, buildings and other scenery (birch bark in its pattern area).</summary>
public static class WorldPalette
{
    public static Texture Texture() => MeshCache.Texture("palette/world", () => PaletteLayout.Create("world")
        .Set(Slot.Bark, 104, 74, 50)
        .Set(Slot.BarkDark, 72, 50, 34)
        .Set(Slot.Leaf, 74, 140, 52)
        .Set(Slot.LeafDark, 46, 104, 40)
        .Set(Slot.LeafLight, 128, 178, 70)
        .Set(Slot.Needle, 40, 92, 56)
        .Set(Slot.Rock, 134, 130, 122)
        .Set(Slot.RockDark, 96, 94, 90)
        .Set(Slot.Wood, 150, 104, 62)
        .Set(Slot.WoodDark, 108, 72, 42)
        .Set(Slot.Stone, 160, 152, 138)
        .Set(Slot.Roof, 170, 70, 50)
        .Set(Slot.Straw, 214, 184, 110)
        .Set(Slot.Main, 240, 236, 226)
        .Set(Slot.Back, 200, 200, 196)
        .Set(Slot.Dark, 40, 36, 34)
        .Set(Slot.Accent, 236, 210, 80)
        .Set(Slot.AccentCentre, 220, 90, 140)
        .Set(Slot.Belly, 250, 250, 246)
        .Set(Slot.Horn, 120, 150, 190)
        .Pattern(Patterns.BirchBark(new(236, 232, 222), new(44, 40, 38)))
        .Build());

    /// <summary>The shared lit material of scenery.</summary>
    public static Material Material() => MeshCache.Material("material/world", () => new Material("world") { MainTexture = Texture() });

    /// <summary>Scenery material drawn from both sides (leaves, fronds, grass).</summary>
    public static Material DoubleSided() => MeshCache.Material("material/world-2s", () => new Material("world-2s") { MainTexture = Texture(), DoubleSided = true });
}
