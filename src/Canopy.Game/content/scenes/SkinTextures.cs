using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// The five squirrel skins, in skin order: their names, fur colours and two-tone fur textures.
/// The menu's preview models and the play scene's skin list use the same order.
/// </summary>
internal static class SkinTextures
{
    public const int Count = 5;

    /// <summary>Names shown on the skin stand.</summary>
    public static readonly string[] Names = ["Russet", "Silver", "Midnight", "Ember", "Frost"];

    /// <summary>Main fur colour of each skin.</summary>
    public static readonly Color[] Fur =
    [
        new(0.72f, 0.42f, 0.2f),
        new(0.62f, 0.63f, 0.66f),
        new(0.18f, 0.17f, 0.22f),
        new(0.85f, 0.3f, 0.12f),
        new(0.88f, 0.93f, 0.98f),
    ];

    /// <summary>Fresh textures (one set per scene, so a backend upload belongs to that scene).</summary>
    public static Texture[] Textures()
    {
        var textures = new Texture[Count];
        for (var i = 0; i < Count; i++)
        {
            textures[i] = Striped($"skin-{i}", Fur[i]);
        }

        return textures;
    }

    private static Texture Striped(string name, Color fur)
    {
        const int size = 32;
        var t = new Texture(name, size, size);
        var main = Color32.From(fur);
        var belly = Color32.From(Color.Lerp(fur, Color.White, 0.55f));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t[x, y] = y > size * 5 / 8 ? belly : main;
            }
        }

        t.MarkChanged();
        return t;
    }
}
