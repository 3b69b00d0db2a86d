using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Physics layers of the climbing scenes. Ground and walls stay on the default layer (the camera
/// zooms in front of them); trunks and rocks are props (the camera hides them when they block the
/// view); the squirrel has a layer of its own so its probes and the camera's casts never see it.
/// </summary>
public static class ForestLayers
{
    public const int Squirrel = 8;

    public const int Props = 9;

    /// <summary>What the squirrel can stand on and climb.</summary>
    public static int Walkable => Layers.Mask(Layers.Default, Props);

    /// <summary>What the orbit camera zooms in front of.</summary>
    public static int ClipZoom => Layers.Mask(Layers.Default);

    /// <summary>What the orbit camera hides while it blocks the view.</summary>
    public static int Obstructions => Layers.Mask(Props);
}
