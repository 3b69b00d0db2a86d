namespace Canopy.Engine.Rendering;

/// <summary>Whether a renderer casts shadows; shadows-only renderers are not drawn in the colour pass.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
