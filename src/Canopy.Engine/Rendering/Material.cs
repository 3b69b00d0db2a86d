namespace Canopy.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional main texture, and a few switches.</summary>
public sealed class Material
{
    public Material(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Core.Color Color { get; set; } = Core.Color.White;

    /// <summary>The main texture (for the squirrel, its skin). Null means plain colour.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Ignore the sun and ambient light (UI-like props, water highlights).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw both faces (leaves, water planes).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Blend with what is behind (alpha from colour and texture).</summary>
    public bool Transparent { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        MainTexture = MainTexture,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
        Transparent = Transparent,
    };
}
