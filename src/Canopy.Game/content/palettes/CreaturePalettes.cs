/*
 * Defines creature and food colours as RGB values per paint slot. Each method hands MeshCache a
 * key and a factory; the factory starts from Common, overrides the slots that differ, may add a
 * coat pattern and builds the texture. Keys have to be unique, because the key is what identifies
 * a texture in the cache; Ant puts its variant number in the key for this reason, and any variant
 * other than 1 gets the black colours. Models refer to slots and not to colours, so a change here
 * recolours every shape painted with that slot.
 */
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>Palette textures of the other creatures, one per kind, built once.</summary>
public static class CreaturePalettes
{
    /// <summary>
    /// The first and third band colours repeat Main and Belly, so patterned skin matches shapes
    /// painted with the plain slots. Change them together.
    /// </summary>
    public static Texture Cobra() => MeshCache.Texture("palette/cobra", () => Common("cobra")
        .Set(Slot.Main, 92, 104, 44).Set(Slot.Back, 60, 70, 30).Set(Slot.Belly, 214, 196, 120)
        .Set(Slot.Dark, 34, 36, 20).Set(Slot.Accent, 232, 210, 130).Set(Slot.AccentCentre, 30, 30, 24)
        .Set(Slot.Inner, 200, 70, 80).Set(Slot.Tongue, 200, 30, 50).Set(Slot.Pupil, 40, 10, 10).Set(Slot.EyeWhite, 230, 190, 40)
        .Pattern(Patterns.Bands(new(92, 104, 44), new(52, 60, 28), new(214, 196, 120)))
        .Build());

    /// <summary>
    /// There is no pattern, as ScorpionModel paints with plain slots alone. Claw colours the
    /// pincers and the bulb of the sting, Horn its point, and Dark the fingers.
    /// </summary>
    public static Texture Scorpion() => MeshCache.Texture("palette/scorpion", () => Common("scorpion")
        .Set(Slot.Main, 58, 40, 34).Set(Slot.Back, 36, 24, 22).Set(Slot.Belly, 120, 86, 60)
        .Set(Slot.Dark, 20, 14, 12).Set(Slot.Claw, 96, 60, 40).Set(Slot.Horn, 230, 190, 80)
        .Set(Slot.EyeWhite, 60, 40, 34).Set(Slot.Pupil, 10, 10, 10)
        .Build());

    /// <summary>Ginger tabby.</summary>
    public static Texture Cat() => MeshCache.Texture("palette/cat", () => Common("cat")
        .Set(Slot.Main, 214, 130, 60).Set(Slot.Back, 176, 96, 40).Set(Slot.Belly, 246, 226, 200)
        .Set(Slot.Dark, 150, 78, 32).Set(Slot.Nose, 220, 120, 120).Set(Slot.Inner, 240, 170, 170)
        .Set(Slot.Tail, 200, 116, 50).Set(Slot.TailTip, 150, 78, 32)
        .Set(Slot.EyeWhite, 170, 210, 70).Set(Slot.Pupil, 20, 20, 16)
        .Pattern(Patterns.Stripes(new(214, 130, 60), new(160, 84, 34), new(246, 226, 200), 10, 0.3f))
        .Build());

    /// <summary>White tiger: white coat, black stripes, blue eyes.</summary>
    public static Texture WhiteTiger() => MeshCache.Texture("palette/tiger-white", () => Common("tiger-white")
        .Set(Slot.Main, 238, 236, 228).Set(Slot.Back, 220, 216, 206).Set(Slot.Belly, 255, 255, 252)
        .Set(Slot.Dark, 30, 28, 30).Set(Slot.Nose, 210, 140, 140).Set(Slot.Inner, 236, 190, 190)
        .Set(Slot.Tail, 236, 234, 226).Set(Slot.TailTip, 30, 28, 30)
        .Set(Slot.EyeWhite, 110, 170, 230).Set(Slot.Pupil, 16, 16, 20)
        .Pattern(Patterns.Stripes(new(238, 236, 228), new(44, 40, 46), new(255, 255, 252), 8, 0.3f))
        .Build());

    /// <summary>Red tiger: deep red-orange coat, black stripes.</summary>
    public static Texture RedTiger() => MeshCache.Texture("palette/tiger-red", () => Common("tiger-red")
        .Set(Slot.Main, 206, 62, 26).Set(Slot.Back, 170, 44, 18).Set(Slot.Belly, 250, 232, 210)
        .Set(Slot.Dark, 24, 16, 14).Set(Slot.Nose, 160, 80, 70).Set(Slot.Inner, 236, 180, 170)
        .Set(Slot.Tail, 200, 60, 26).Set(Slot.TailTip, 24, 16, 14)
        .Set(Slot.EyeWhite, 240, 190, 50).Set(Slot.Pupil, 16, 12, 10)
        .Pattern(Patterns.Stripes(new(206, 62, 26), new(26, 18, 16), new(250, 232, 210)))
        .Build());

    /// <summary>
    /// Without a pattern the coat comes from plain slots. Pupil and Claw are not set here and keep
    /// the values from Common, while the nose is darkened from 40, 30, 28 to 30, 26, 26.
    /// </summary>
    public static Texture Buffalo() => MeshCache.Texture("palette/buffalo", () => Common("buffalo")
        .Set(Slot.Main, 52, 44, 42).Set(Slot.Back, 36, 30, 30).Set(Slot.Belly, 66, 56, 52)
        .Set(Slot.Dark, 22, 18, 18).Set(Slot.Horn, 196, 186, 160).Set(Slot.Nose, 30, 26, 26)
        .Set(Slot.Tail, 40, 34, 32).Set(Slot.TailTip, 20, 16, 16).Set(Slot.Inner, 90, 70, 66)
        .Set(Slot.EyeWhite, 90, 60, 40)
        .Build());

    /// <summary>
    /// Main lies between the dark patch colour and the pale lines. QuadrupedModel paints outer ears
    /// with Slot.Main whatever the coat is, so they get this flat middle tone beside the patterned
    /// skin. The pattern's last colour repeats Belly.
    /// </summary>
    public static Texture Giraffe() => MeshCache.Texture("palette/giraffe", () => Common("giraffe")
        .Set(Slot.Main, 196, 128, 56).Set(Slot.Back, 150, 90, 40).Set(Slot.Belly, 246, 226, 180)
        .Set(Slot.Dark, 70, 46, 30).Set(Slot.Horn, 120, 80, 46).Set(Slot.Nose, 120, 84, 60)
        .Set(Slot.Tail, 200, 150, 90).Set(Slot.TailTip, 50, 34, 24).Set(Slot.Inner, 230, 190, 150)
        .Set(Slot.EyeWhite, 110, 70, 40)
        .Pattern(Patterns.Patches(new(170, 96, 40), new(246, 224, 176), new(246, 226, 180)))
        .Build());

    /// <summary>
    /// Here the second pattern colour repeats Main and the third repeats Belly, while the first is
    /// a darker tone near Back. Claw is made pale, against the dark default, and shows on the toes
    /// of clawed feet. Neither this palette nor Common sets Tail or TailTip, so a tail painted with
    /// those slots shows whatever PaletteLayout.Create gives them.
    /// </summary>
    public static Texture Crocodile() => MeshCache.Texture("palette/crocodile", () => Common("crocodile")
        .Set(Slot.Main, 86, 104, 52).Set(Slot.Back, 54, 68, 34).Set(Slot.Belly, 210, 200, 150)
        .Set(Slot.Dark, 36, 44, 24).Set(Slot.Claw, 230, 226, 200).Set(Slot.Inner, 220, 120, 110)
        .Set(Slot.EyeWhite, 220, 190, 40).Set(Slot.Pupil, 20, 16, 10)
        .Pattern(Patterns.Scales(new(50, 64, 32), new(86, 104, 52), new(210, 200, 150)))
        .Build());

    /// <summary>
    /// The two blotch colours repeat Main and Back, so plain shapes in either slot blend with the
    /// patterned coat. Unlike the other patterns used here, this one is given no belly colour.
    /// Inner and Nose share one pink.
    /// </summary>
    public static Texture Cow() => MeshCache.Texture("palette/cow", () => Common("cow")
        .Set(Slot.Main, 244, 242, 236).Set(Slot.Back, 30, 28, 28).Set(Slot.Belly, 248, 246, 242)
        .Set(Slot.Dark, 40, 36, 34).Set(Slot.Horn, 236, 226, 200).Set(Slot.Nose, 236, 170, 170)
        .Set(Slot.Udder, 244, 170, 178).Set(Slot.Tail, 240, 238, 232).Set(Slot.TailTip, 30, 28, 28)
        .Set(Slot.Inner, 236, 170, 170).Set(Slot.EyeWhite, 70, 50, 40)
        .Pattern(Patterns.Blotches(new(244, 242, 236), new(30, 28, 28)))
        .Build());

    /// <summary>The two ant colourings the ant's material keys swap between: 0 black, 1 red.</summary>
    public static Texture Ant(int variant) => MeshCache.Texture($"palette/ant/{variant}", () => variant == 1
        ? Common("ant-red").Set(Slot.Main, 176, 46, 24).Set(Slot.Back, 130, 30, 16).Set(Slot.Dark, 80, 20, 12).Set(Slot.Belly, 196, 70, 40).Build()
        : Common("ant-black").Set(Slot.Main, 40, 34, 34).Set(Slot.Back, 24, 20, 22).Set(Slot.Dark, 14, 12, 12).Set(Slot.Belly, 60, 50, 48).Build());

    /// <summary>Food, crumbs and the glowing seed.</summary>
    public static Texture Food() => MeshCache.Texture("palette/food", () => Common("food")
        .Set(Slot.Main, 250, 214, 60)      // banana
        .Set(Slot.Back, 110, 80, 30)       // banana tips, stems
        .Set(Slot.Belly, 214, 34, 40)      // apple
        .Set(Slot.Dark, 70, 40, 20)        // stem
        .Set(Slot.Accent, 70, 160, 50)     // leaf
        .Set(Slot.Horn, 176, 118, 58)      // acorn
        .Set(Slot.Claw, 120, 84, 44)       // acorn cap
        .Set(Slot.Inner, 236, 224, 200)    // mushroom stem
        .Set(Slot.AccentCentre, 200, 40, 36) // mushroom cap
        .Set(Slot.Tail, 130, 40, 130)      // berries
        .Set(Slot.TailTip, 248, 244, 236)  // spots
        .Set(Slot.Udder, 150, 100, 50)     // nut shell
        .Set(Slot.Tongue, 228, 190, 120)   // crumbs
        .Set(Slot.Glow, 255, 236, 120)     // glowing seed
        .Build());

    /// <summary>
    /// Returns a new builder with defaults for features that many creatures share, such as eyes,
    /// nose, claws and horns. Callers chain their own Set calls after it, and those replace the
    /// defaults. Main, Back, Belly and Dark are left out on purpose of this list's role as shared
    /// defaults: every palette above sets all four itself, and a new one needs to do the same.
    /// </summary>
    private static PaletteBuilder Common(string name) => PaletteLayout.Create(name)
        .Set(Slot.EyeWhite, 240, 236, 220)
        .Set(Slot.Pupil, 18, 14, 12)
        .Set(Slot.Shine, 255, 255, 255)
        .Set(Slot.Nose, 40, 30, 28)
        .Set(Slot.Inner, 220, 150, 150)
        .Set(Slot.Claw, 60, 50, 44)
        .Set(Slot.Horn, 220, 210, 190)
        .Set(Slot.Tongue, 210, 60, 80)
        .Set(Slot.Glow, 255, 240, 150);
}
