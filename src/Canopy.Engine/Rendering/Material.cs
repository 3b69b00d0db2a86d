namespace Canopy.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional main texture, and a few switches. Each change raises <see cref="Version"/>.</summary>
public sealed class Material
{
    public Material(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Core.Color Color { get; set => Set(ref field, value); } = Core.Color.White;

    /// <summary>The main texture (for the squirrel, its skin). Null means plain colour.</summary>
    public Texture? MainTexture { get; set => Set(ref field, value); }

    /// <summary>Ignore the sun and ambient light (UI-like props, water highlights).</summary>
    public bool Unlit { get; set => Set(ref field, value); }

    /// <summary>Draw both faces (leaves, water planes).</summary>
    public bool DoubleSided { get; set => Set(ref field, value); }

    /// <summary>Blend with what is behind (alpha from colour and texture).</summary>
    public bool Transparent { get; set => Set(ref field, value); }

    /// <summary>Raised on every change of the settings above (not of the texture's pixels, which has its own).</summary>
    public int Version { get; private set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
        Transparent = Transparent,
    };

    private void Set<T>(ref T slot, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(slot, value))
        {
            slot = value;
            Version++;
            AssetChanges.Raise();
        }
    }
}
