namespace Canopy.Game.Content;

/// <summary>
/// What each solid palette slot means. Creatures share the roles (so one body builder serves
/// many animals and a skin only recolours them); the world palette uses its own block.
/// </summary>
public static class Slot
{
    // Creature roles.
    public const int Main = 0;
    public const int Back = 1;
    public const int Belly = 2;
    public const int Dark = 3;
    public const int EyeWhite = 4;
    public const int Pupil = 5;
    public const int Shine = 6;
    public const int Nose = 7;
    public const int Inner = 8;
    public const int Horn = 9;
    public const int Claw = 10;
    public const int Accent = 11;
    public const int AccentCentre = 12;
    public const int Tail = 13;
    public const int TailTip = 14;
    public const int Udder = 15;
    public const int Tongue = 16;
    public const int Glow = 17;

    // World roles.
    public const int Bark = 18;
    public const int BarkDark = 19;
    public const int Leaf = 20;
    public const int LeafDark = 21;
    public const int LeafLight = 22;
    public const int Needle = 23;
    public const int Rock = 24;
    public const int RockDark = 25;
    public const int Wood = 26;
    public const int WoodDark = 27;
    public const int Stone = 28;
    public const int Roof = 29;
    public const int Straw = 30;

    /// <summary>Pure white, for meshes coloured only by their vertex colours.</summary>
    public const int White = 31;
}
