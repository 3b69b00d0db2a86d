using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The squirrel's skins, in skin order (the order the menu sells them): 0 classic red-brown,
/// 1 grey, 2 black, 3 golden, 4 white spirit. Each is a palette texture for the same meshes.
/// </summary>
public static class SquirrelSkins
{
    public const int Count = 5;

    /// <summary>The palette texture of a skin (clamped into range).</summary>
    public static Texture Texture(int skin)
    {
        var s = Math.Clamp(skin, 0, Count - 1);
        return MeshCache.Texture($"palette/squirrel/{s}", () => Build(s));
    }

    /// <summary>Every skin texture in skin order (a fresh array each call).</summary>
    public static Texture[] All()
    {
        var all = new Texture[Count];
        for (var i = 0; i < Count; i++)
        {
            all[i] = Texture(i);
        }

        return all;
    }

    /// <summary>The partner's lighter cinnamon coat with a pink bow and a daisy.</summary>
    public static Texture Partner() => MeshCache.Texture("palette/squirrel/partner", () =>
        Base("squirrel-partner", new(222, 146, 92), new(196, 118, 70), new(252, 238, 222), new(230, 156, 100), new(252, 214, 170))
            .Set(Slot.Accent, 240, 92, 150)
            .Set(Slot.AccentCentre, 255, 214, 80)
            .Set(Slot.Horn, 255, 250, 245)
            .Build());

    private static Texture Build(int skin) => skin switch
    {
        1 => Base("squirrel-grey", new(128, 128, 134), new(98, 98, 106), new(236, 236, 238), new(142, 142, 150), new(224, 224, 230)).Build(),
        2 => Base("squirrel-black", new(44, 40, 40), new(26, 23, 24), new(82, 72, 66), new(50, 45, 45), new(104, 92, 86))
            .Set(Slot.EyeWhite, 150, 136, 120).Build(),
        3 => Base("squirrel-golden", new(226, 172, 70), new(204, 146, 48), new(252, 238, 204), new(236, 186, 88), new(252, 230, 164)).Build(),
        4 => Base("squirrel-spirit", new(236, 242, 252), new(214, 226, 246), new(255, 255, 255), new(232, 238, 255), new(178, 214, 255))
            .Set(Slot.Pupil, 52, 110, 196)
            .Set(Slot.EyeWhite, 200, 230, 255)
            .Set(Slot.Nose, 236, 160, 190)
            .Set(Slot.Inner, 255, 206, 226).Build(),
        _ => Base("squirrel-classic", new(150, 68, 34), new(118, 50, 24), new(242, 224, 196), new(160, 76, 38), new(206, 136, 86)).Build(),
    };

    private static PaletteBuilder Base(string name, Color32 fur, Color32 back, Color32 belly, Color32 tail, Color32 tip) =>
        PaletteLayout.Create(name)
            .Set(Slot.Main, fur)
            .Set(Slot.Back, back)
            .Set(Slot.Belly, belly)
            .Set(Slot.Tail, tail)
            .Set(Slot.TailTip, tip)
            .Set(Slot.Dark, 40, 28, 24)
            .Set(Slot.EyeWhite, 246, 236, 220)
            .Set(Slot.Pupil, 22, 16, 14)
            .Set(Slot.Shine, 255, 255, 255)
            .Set(Slot.Nose, 58, 34, 30)
            .Set(Slot.Inner, 236, 168, 156)
            .Set(Slot.Claw, 70, 56, 48)
            .Set(Slot.Accent, 240, 92, 150)
            .Set(Slot.AccentCentre, 255, 214, 80);
}
