using Canopy.Engine.Physics;

namespace Canopy.Game.Content;

/// <summary>
/// Physics layers of the forest. Ground, walls and buildings are on the default layer; trunks,
/// rocks and logs are props; the squirrel and the other animals have layers of their own, so the
/// squirrel's probes never see itself and the navigation bake looks through every animal. The
/// invisible walls at the edge stop bodies but are no surface to climb. Trigger volumes sit on
/// the layer rays ignore, so they never catch a pick or attack ray.
/// </summary>
public static class WorldLayers
{
    public const int Squirrel = ForestLayers.Squirrel;

    /// <summary>Trunks, rocks and logs: climbable, and hidden by the orbit camera when they block its view.</summary>
    public const int Props = ForestLayers.Props;

    public const int Creatures = 10;

    public const int Bounds = 11;

    /// <summary>Food lying about: solid, so pick rays and volumes meet it, but nothing to climb.</summary>
    public const int Food = 12;

    /// <summary>Trigger volumes (water, home, house, the director's volume).</summary>
    public const int Volumes = Layers.IgnoreRaycast;

    /// <summary>What the squirrel can stand on and climb.</summary>
    public static int Walkable => Layers.Mask(Layers.Default, Props);

    /// <summary>What the navigation grid is baked from: every static surface and obstacle.</summary>
    public static int NavBake => Layers.Mask(Layers.Default, Props, Bounds);
}
