/*
 * Places the forest's built landmarks in the scene at the spots the map gives, each with the
 * solids or triggers it needs. Build is the entry point: it works through nests, cottage, walls
 * and bridges in turn, and hands back the nests, the cottage and their two trigger volumes; walls
 * and bridges stay reachable through the scene tree alone. Shapes come from shared model helpers,
 * except the foot bridge, whose mesh is assembled here. Its mesh and colliders repeat the same
 * measurements, as do the cottage's colliders and its model, so change them together.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>The built places of the forest: the home nest, the cottage, the new home, the pasture walls and the two bridges.</summary>
internal static class ForestStructures
{
    /// <summary>The home nest's size against the model's 1.2 across: room for a family of squirrels.</summary>
    public const float NestScale = 1.7f;

    /// <summary>Radius of the home's volume, where dropped food is counted.</summary>
    public const float HomeVolumeRadius = 1.4f;

    /// <summary>
    /// All five members share one type, so swapping two arguments in Build would still compile;
    /// keep the order in step.
    /// </summary>
    public sealed record Built(SceneObject HomeNest, SceneObject HomeVolume, SceneObject House, SceneObject HouseVolume, SceneObject NewHomeNest);

    public static Built Build(Scene scene, ForestMap map, SceneObject root)
    {
        var places = scene.CreateObject("Places", root);

        var home = Structures.Nest(scene, false, places);
        home.Name = "HomeNest";
        ForestBuilder.Pose(home, map.HomeNest - new Vector3(0f, 0.08f, 0f), 20f, NestScale);
        // A sibling of the nest rather than its child, so NestScale does not stretch the 1.4
        // radius.
        var homeVolume = Volume(scene, places, "HomeVolume", map.HomeNest + new Vector3(0f, 0.4f, 0f));
        var homeBall = homeVolume.AddComponent<SphereCollider>();
        homeBall.Radius = HomeVolumeRadius;
        homeBall.IsTrigger = true;

        var newHome = Structures.Nest(scene, false, places);
        newHome.Name = "NewHomeNest";
        ForestBuilder.Pose(newHome, map.NewHome - new Vector3(0f, 0.08f, 0f), 200f, NestScale);

        var house = Structures.House(scene, places);
        ForestBuilder.Pose(house, map.House - new Vector3(0f, 0.15f, 0f), 0f, 1f);
        HouseColliders(scene, house);
        var houseVolume = Volume(scene, places, "HouseVolume", map.HouseDoorstep + new Vector3(0f, 0.5f, 0f));
        var houseBox = houseVolume.AddComponent<BoxCollider>();
        // Reaches 0.9 to each side of the doorstep, and from 0.2 below it to 1.2 above.
        houseBox.Size = new Vector3(1.8f, 1.4f, 1.8f);
        houseBox.IsTrigger = true;

        var walls = scene.CreateObject("Walls", root);
        foreach (var w in map.Walls)
        {
            // Rounding to a tenth shifts each end by at most 0.025, since the piece is centred on
            // its position.
            var o = Structures.Wall(scene, WallKind.Stone, MathF.Round(w.Length, 1), ForestMap.WallHeight, walls);
            ForestBuilder.Pose(o, w.Position, w.Yaw, 1f);
            ForestBuilder.Solid(o, Layers.Default);
        }

        FootBridge(scene, map, root);
        LogBridge(scene, map, root);
        return new Built(home, homeVolume, house, houseVolume, newHome);
    }

    /// <summary>A trigger volume on the layer rays ignore.</summary>
    private static SceneObject Volume(Scene scene, SceneObject parent, string name, Vector3 at)
    {
        // The caller adds the collider and must set IsTrigger itself, otherwise the volume would
        // be solid.
        var o = scene.CreateObject(name, parent);
        o.Layer = WorldLayers.Volumes;
        o.Transform.Position = at;
        return o;
    }

    /// <summary>Walls, the two roof slopes and the chimney, so the squirrel can climb over the cottage.</summary>
    private static void HouseColliders(Scene scene, SceneObject house)
    {
        const float w = 4f;
        const float d = 3.4f;
        const float h = 2.4f;
        // Half the depth plus a 0.35 overhang: 1.7 + 0.35 = 2.05 from ridge to eave, measured
        // level.
        const float eave = (d * 0.5f) + 0.35f;
        const float rise = 1.5f;
        house.Layer = Layers.Default;
        var walls = house.AddComponent<BoxCollider>();
        walls.Center = new Vector3(0f, h * 0.5f, 0f);
        walls.Size = new Vector3(w, h, d);

        // With a rise of 1.5 over 2.05 the pitch is about 36 degrees and the slope about 2.54
        // long.
        var pitch = MathF.Atan2(rise, eave);
        var slope = MathF.Sqrt((eave * eave) + (rise * rise));
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            // Each slope gets its own child object because it must be tilted. A positive turn
            // about X tips +Z down, so multiplying by side lowers the outer edge on both halves
            // and they meet at the ridge.
            var o = scene.CreateObject("RoofSlope", house);
            o.Transform.LocalPosition = new Vector3(0f, h + (rise * 0.5f) - 0.05f, side * eave * 0.5f);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * pitch);
            o.AddComponent<BoxCollider>().Size = new Vector3(w + 0.5f, 0.12f, slope);
        }

        var chimney = house.AddComponent<BoxCollider>();
        // Spans heights 2.9 to 4.1, so its foot is sunk in the roof and its top clears the ridge.
        chimney.Center = new Vector3(1.1f, h + 1.1f, -0.5f);
        chimney.Size = new Vector3(0.45f, 1.2f, 0.45f);
    }

    /// <summary>Planks on two beams from bank to bank, with a rail each side.</summary>
    private static void FootBridge(Scene scene, ForestMap map, SceneObject root)
    {
        var (from, to) = map.FootBridge;
        var mid = (from + to) * 0.5f;
        var run = to - from;
        var flat = new Vector2(run.X, run.Z).Length();
        var yaw = MathF.Atan2(run.X, run.Z) * MathX.Rad2Deg;
        // Negated because a positive pitch tips +Z down: a far bank 0.5 higher over a 6 m run
        // needs about -4.8 degrees.
        var pitch = -MathF.Atan2(run.Y, flat) * MathX.Rad2Deg;
        // Adds 0.3 beyond each end point so the deck overlaps the banks.
        var length = run.Length() + 0.6f;

        var bridge = scene.CreateObject("FootBridge", root);
        bridge.Transform.Position = mid + new Vector3(0f, 0.06f, 0f);
        bridge.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
        ModelAssembly.Render(bridge, BridgeMesh(length), WorldPalette.Material()).IsStatic = true;
        var deck = bridge.AddComponent<BoxCollider>();
        // Puts the collider's top at local height 0, level with the top of the planks.
        deck.Center = new Vector3(0f, -0.08f, 0f);
        deck.Size = new Vector3(1.9f, 0.16f, length);
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var rail = bridge.AddComponent<BoxCollider>();
            rail.Center = new Vector3(side * 1.0f, 0.45f, 0f);
            // One solid slab from deck to handrail, closing the gaps seen between the posts.
            rail.Size = new Vector3(0.12f, 0.9f, length - 0.4f);
        }
    }

    /// <summary>
    /// The key keeps one decimal of the length, so bridges whose lengths round alike share a mesh.
    /// </summary>
    private static Mesh BridgeMesh(float length) => MeshCache.Mesh($"bridge/{length:0.#}", () =>
    {
        var b = new MeshBuilder();
        // Rounds down, then stretches the spacing to fill the length: 6.6 gives 19 planks about
        // 0.347 apart, each 0.05 shorter than that to leave a gap.
        var planks = (int)(length / 0.34f);
        for (var i = 0; i < planks; i++)
        {
            var z = (-length * 0.5f) + ((i + 0.5f) * length / planks);
            b.Add(Shapes.Box(new Vector3(1.9f - (0.08f * (i % 3)), 0.07f, (length / planks) - 0.05f)), Place.At(new Vector3(0f, -0.035f, z)), i % 3 == 1 ? Slot.WoodDark : Slot.Wood, Shading.Flat);
        }

        foreach (var x in (ReadOnlySpan<float>)[-0.75f, 0.75f])
        {
            b.Add(Shapes.Box(new Vector3(0.16f, 0.18f, length)), Place.At(new Vector3(x, -0.16f, 0f)), Slot.BarkDark, Shading.Flat);
        }

        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            b.Add(Shapes.Box(new Vector3(0.08f, 0.08f, length - 0.4f)), Place.At(new Vector3(side * 1.0f, 0.85f, 0f)), Slot.Wood, Shading.Flat);
            // One post more than the gaps, so both rail ends get one: 6.6 gives 5 posts 1.55
            // apart, from -3.1 to 3.1.
            var posts = (int)(length / 1.6f) + 1;
            for (var i = 0; i < posts; i++)
            {
                var z = (-length * 0.5f) + 0.2f + (i * (length - 0.4f) / (posts - 1));
                b.Add(Shapes.Box(new Vector3(0.1f, 0.95f, 0.1f)), Place.At(new Vector3(side * 1.0f, 0.42f, z)), Slot.WoodDark, Shading.Flat);
            }
        }

        return b.Build($"bridge/{length:0.#}");
    });

    /// <summary>A giant fallen log across the stream, resting on both banks.</summary>
    private static void LogBridge(Scene scene, ForestMap map, SceneObject root)
    {
        const float scale = 2.7f;
        var (centre, yaw) = map.LogBridge;
        var log = Props.Log(scene, 1, root);
        log.Name = "LogBridge";
        // The 0.3 drop is in model units, so it is multiplied by the scale and lowers the log
        // 0.81.
        ForestBuilder.Pose(log, new Vector3(centre.X, centre.Y - (0.3f * scale), centre.Z), yaw, scale);
        ForestBuilder.Obstruction(log);
        ForestBuilder.Solid(log, WorldLayers.Props);
    }
}
