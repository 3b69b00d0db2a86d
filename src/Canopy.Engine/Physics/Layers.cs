namespace Canopy.Engine.Physics;

/// <summary>
/// The 32 physics layers an object can be on (<see cref="Core.SceneObject.Layer"/>) and the bit masks
/// queries filter with. Layers 0, 1, 2, 4 and 5 have fixed names; the others are free slots whose
/// names a game may set once at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The mask queries use unless told otherwise: every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private static readonly string[] Names = CreateNames();

    /// <summary>The layer's name, or an empty string for an unnamed free slot.</summary>
    public static string NameOf(int layer)
    {
        CheckRange(layer);
        return Names[layer];
    }

    /// <summary>The index of the layer with this name, or -1 when no layer has it.</summary>
    public static int FromName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
        {
            return -1;
        }

        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Names a free slot. The fixed layers cannot be renamed.</summary>
    public static void SetName(int layer, string name)
    {
        CheckRange(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (IsBuiltIn(layer))
        {
            throw new ArgumentException($"Layer {layer} ('{Names[layer]}') has a fixed name.", nameof(layer));
        }

        Names[layer] = name;
    }

    public static bool IsBuiltIn(int layer) => layer is Default or TransparentFX or IgnoreRaycast or Water or UI;

    /// <summary>The mask with the given layers' bits set. A span parameter, so a call allocates nothing.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            CheckRange(layer);
            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int MaskOf(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = FromName(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Whether <paramref name="layer"/>'s bit is set in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;

    private static void CheckRange(int layer)
    {
        if ((uint)layer >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }
}
