/*
 * Builds a walk-through exhibition from code: sky, ground and pond first, then the camera, then
 * rows of labelled stands, and the backdrop last. Each row is a list of names paired with build
 * functions; Row runs those functions, measures what they made, and registers every stand with the
 * touring camera. The order of the Row calls therefore decides the order of the tour and the index
 * that a focus value selects. One height function shapes the terrain and also sets the stands,
 * buildings and oak on it, so moving something means asking that function again.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// A scene that shows every model and skin: creatures on stands playing their animations one
/// after another, their corpses lying as they fall, food and effects, each under a plate with its
/// name, set in a small dressed forest with a pond, a house and walls, under a sunny sky. The
/// camera tours the exhibits, circling each one steadily; the player turns the circle.
/// </summary>
public static class Gallery
{
    public const float Spacing = 3.2f;

    /// <summary>Builds the gallery with the camera touring every exhibit (fits a scene registration directly).</summary>
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>Builds the gallery; <paramref name="focus"/> holds the camera on one view (−1 the overview, 0.. an exhibit), null tours.</summary>
    public static void Build(Scene scene, int? focus)
    {
        // Runs before the camera is created, because the camera's background is read from
        // SkyHorizon below.
        Sky(scene.Render);
        // The origin of -60 with a size of 120 centres the ground on the world origin, and 80
        // cells a side makes each cell 1.5 m wide.
        var terrain = Terrain.Generate(new TerrainSettings
        {
            Height = Height,
            Path = Path,
            Origin = new Vector3(-60, 0, -60),
            SizeX = 120,
            SizeZ = 120,
            CellsX = 80,
            CellsZ = 80,
            WaterLevel = -0.6f,
        });
        Terrain.Create(scene, terrain);
        // The sheet's centre and its height of -0.6 match the hollow carved in Height and the
        // WaterLevel given to terrain and scatter; change them together.
        var pond = Structures.Water(scene, 16, 12);
        pond.Transform.LocalPosition = new Vector3(-30, -0.6f, 14);

        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { FieldOfView = 55f, FarClip = 400f, Background = scene.Render.SkyHorizon });
        var tour = (GalleryCamera)camera.AddComponent(new GalleryCamera { Focus = focus });

        var exhibits = scene.CreateObject("Exhibits");
        var squirrels = new List<Exhibit>();
        for (var skin = 0; skin < SquirrelSkins.Count; skin++)
        {
            // A for loop has one shared variable, and the lambda runs only later, inside Row.
            // Without this copy every squirrel would be built with the skin index the loop ended
            // on.
            var s = skin;
            squirrels.Add(new($"{SkinTextures.Names[skin]} squirrel", p => SquirrelLegs.Stand(Models.Squirrel(scene, s, p), 0f)));
        }

        squirrels.Add(new("Partner squirrel", p => SquirrelLegs.Stand(Models.PartnerSquirrel(scene, p), 0f)));
        squirrels.Add(new("Meadow squirrel", p => SquirrelLegs.Stand(Models.AmbientSquirrel(scene, 1, p), 0f)));
        squirrels.Add(new("Ant", p => Models.Ant(scene, 0, p)));
        squirrels.Add(new("Ant (second look)", p => Models.Ant(scene, 1, p)));
        // These become the first stops, so focus 0 is the first squirrel skin and the cobra's
        // index is this list's count.
        Row(scene, exhibits, tour, squirrels, -6f, 1.6f, 0.35f, 1.8f);

        Row(scene, exhibits, tour,
        [
            new("Cobra", p => Models.Cobra(scene, p)),
            new("Scorpion", p => Models.Scorpion(scene, p)),
            new("Cat", p => Models.Cat(scene, p)),
            new("Crocodile", p => Models.Crocodile(scene, p)),
            new("Cow", p => Models.Cow(scene, p)),
        ], 0f, 1.8f, 0.6f, 4.2f);

        Row(scene, exhibits, tour,
        [
            new("White tiger", p => Models.WhiteTiger(scene, p)),
            new("Red tiger", p => Models.RedTiger(scene, p)),
            new("Buffalo", p => Models.Buffalo(scene, p)),
            new("Giraffe", p => Models.Giraffe(scene, p)),
        ], 8f, 3f, 1.2f, 5.5f);

        var corpses = new List<Exhibit>();
        foreach (var kind in (ReadOnlySpan<Creature>)[Creature.Squirrel, Creature.Partner, Creature.Cobra, Creature.Scorpion, Creature.Cat, Creature.WhiteTiger, Creature.Buffalo, Creature.Crocodile, Creature.Cow, Creature.Giraffe])
        {
            var k = kind;
            corpses.Add(new(CorpseName(k), p =>
            {
                // The template takes no parent, unlike the model builders, so the copy is attached
                // to its stand afterwards.
                var c = scene.Instantiate(Corpses.Template(k));
                c.Transform.SetParent(p.Transform, false);
                return c;
            }));
        }

        Row(scene, exhibits, tour, corpses, 16f, 1.6f, 0.4f, 3.6f);

        var small = new List<Exhibit>();
        foreach (var food in Enum.GetValues<FoodKind>())
        {
            var f = food;
            small.Add(new(f.ToString(), p => Models.Food(scene, f, p)));
        }

        small.Add(new("Seed", p => Effects.Seed(scene, p).Also(o => o.Transform.LocalPosition = new Vector3(0, 0.3f, 0))));
        small.Add(new("Nest", p => Structures.Nest(scene, false, p)));
        Row(scene, exhibits, tour, small, -10.5f, 0.7f, 0.1f, 1.2f);

        Backdrop(scene, terrain);
    }

    /// <summary>A sunny late-morning sky with a light haze.</summary>
    public static void Sky(RenderSettings r)
    {
        r.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
        r.SunColor = new Color(1f, 0.94f, 0.82f);
        r.Ambient = new Color(0.46f, 0.5f, 0.56f);
        r.SkyTop = new Color(0.36f, 0.6f, 0.92f);
        r.SkyHorizon = new Color(0.78f, 0.88f, 0.96f);
        r.FogEnabled = false;
        r.HazeStart = 45f;
        r.HazeEnd = 160f;
    }

    /// <summary>
    /// Lets a lambda adjust an object and still return it in one expression, as the raised seed
    /// does.
    /// </summary>
    private static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }

    /// <summary>"Cobra (corpse)", "White tiger (corpse)": the body of a fallen creature.</summary>
    public static string CorpseName(Creature kind)
    {
        var words = new System.Text.StringBuilder();
        foreach (var c in kind.ToString())
        {
            // The length check keeps a space from leading the name; WhiteTiger gains one only
            // before its T.
            if (char.IsUpper(c) && words.Length > 0)
            {
                words.Append(' ');
            }

            words.Append(words.Length == 0 ? c : char.ToLowerInvariant(c));
        }

        return $"{words} (corpse)";
    }

    /// <summary>
    /// A row of stands, each facing the way the tour first sees it. The camera circles an
    /// exhibit, so stands no longer turn; each carries a name plate over its model.
    /// </summary>
    private static void Row(Scene scene, SceneObject parent, GalleryCamera tour, IReadOnlyList<Exhibit> exhibits, float z, float viewDistance, float viewHeight, float spacing = Spacing)
    {
        // Centres the row on x = 0: five exhibits 4.2 m apart run from -8.4 to 8.4.
        var x0 = -0.5f * spacing * (exhibits.Count - 1);
        for (var i = 0; i < exhibits.Count; i++)
        {
            var x = x0 + (i * spacing);
            var stand = scene.CreateObject(exhibits[i].Name, parent);
            stand.Transform.LocalPosition = new Vector3(x, Height(x, z), z);
            stand.Transform.LocalRotation = MathX.Euler(0, 200f + (i * 23f), 0);

            var model = exhibits[i].Make(stand);
            // The cycler looks for its animator or clip player on its own object, so it must sit
            // on the model, not the stand. With Hold and the offset step both 3, exhibit i starts
            // on its animation number i, wrapping round.
            if (model.GetComponent<Engine.Animation.Animator>() is not null || model.GetComponent<Engine.Animation.ClipPlayer>() is not null)
            {
                model.AddComponent(new AnimationCycler { Hold = 3f, Offset = i * 3f });
            }

            // Measured only after Make has run, since the bounds come from the renderers it
            // created.
            var (height, size) = Extent(stand);
            var plate = stand.AddComponent<ObjectiveMarker>();
            plate.Style = MarkerStyle.Caption;
            plate.Label = exhibits[i].Name;
            plate.ShowWithin = MathF.Max(8f, size * 4f);
            plate.Height = MathF.Max(height, 0f) + (size * 0.55f) + 0.15f;
            // Large models push the camera back: size 4 gives 7.6 m even where the row asks for 3.
            // The row's own height serves only when the measured middle is not above the stand's
            // root.
            tour.AddStop(stand, MathF.Max(viewDistance, size * 1.9f), height > 0f ? height : viewHeight);
        }
    }

    /// <summary>An exhibit: its name plate and how to build it on its stand.</summary>
    private readonly record struct Exhibit(string Name, Func<SceneObject, SceneObject> Make);

    /// <summary>Height of the middle of what stands on a stand, and the size of its bounds.</summary>
    private static (float Height, float Size) Extent(SceneObject stand)
    {
        var renderers = new List<MeshRenderer>();
        stand.GetComponentsInChildren(renderers);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh)
            {
                continue;
            }

            // Treats each mesh as a sphere, so its rotation does not matter; the box may come out
            // larger than the mesh.
            var centre = r.Transform.TransformPoint(mesh.BoundsCenter);
            var radius = mesh.BoundingRadius * r.Transform.LossyScale.Y;
            min = Vector3.Min(min, centre - new Vector3(radius));
            max = Vector3.Max(max, centre + new Vector3(radius));
        }

        // Still inverted from the starting values, meaning no renderer had a mesh; zeros make Row
        // fall back on its minimum distances.
        if (min.X > max.X)
        {
            return (0f, 0f);
        }

        var size = max - min;
        // Width counts for 0.8 of height: a body 2 m tall and 4 m long has size 3.2.
        return (((min.Y + max.Y) * 0.5f) - stand.Transform.Position.Y, MathF.Max(size.Y, MathF.Max(size.X, size.Z) * 0.8f));
    }

    /// <summary>
    /// Dresses the surroundings outside the tour: nothing here becomes a stop.
    /// </summary>
    private static void Backdrop(Scene scene, TerrainData terrain)
    {
        var village = scene.CreateObject("Village");
        var house = Structures.House(scene, village);
        house.Transform.LocalPosition = new Vector3(27, Height(27, 6), 6);
        house.Transform.LocalRotation = MathX.Euler(0, -70, 0);
        var stone = Structures.Wall(scene, WallKind.Stone, 6f, 1.2f, village);
        stone.Transform.LocalPosition = new Vector3(24, Height(24, -6), -6);
        stone.Transform.LocalRotation = MathX.Euler(0, 80, 0);
        var wood = Structures.Wall(scene, WallKind.Wood, 5f, 1.4f, village);
        wood.Transform.LocalPosition = new Vector3(27, Height(27, 14), 14);
        wood.Transform.LocalRotation = MathX.Euler(0, 15, 0);
        var nest = Structures.Nest(scene, true, village);
        var oak = TreeModel.Build(scene, TreeSpecies.Oak, 2, village);
        oak.Transform.LocalPosition = new Vector3(-25, Height(-25, -3), -3);
        // Placed after the oak because it takes the tree's position, then rises to nine tenths of
        // the trunk's height.
        nest.Transform.LocalPosition = oak.Transform.LocalPosition + new Vector3(0, TreeModel.Trunk(TreeSpecies.Oak, 2).Height * 0.9f, 0);

        // Keep is true over three rectangles: the exhibit rows, the village strip and a 5 m square
        // round the oak. Moving any of those means moving its rectangle too.
        Scatter.Forest(scene, terrain, new ScatterSettings
        {
            Min = new Vector2(-58, -58),
            Max = new Vector2(58, 58),
            Trees = 150,
            Bushes = 90,
            Flowers = 60,
            Rocks = 24,
            Boulders = 6,
            Logs = 5,
            Grass = 260,
            Seed = 5,
            WaterLevel = -0.6f,
            LodCentre = Vector2.Zero,
            Keep = (x, z) => (MathF.Abs(x) < 22f && z > -14f && z < 21f) || (x > 20f && x < 32f && z > -10f && z < 18f) || (MathF.Abs(x + 25f) < 2.5f && MathF.Abs(z + 3f) < 2.5f),
        });
    }

    /// <summary>Rolling ground, flat where the exhibits stand, with a hollow for the pond.</summary>
    private static float Height(float x, float z)
    {
        var hills = (2.2f * (Engine.Services.Perlin.Noise(x * 0.035f, z * 0.035f) - 0.5f)) + (0.6f * (Engine.Services.Perlin.Noise(x * 0.11f + 7f, z * 0.11f) - 0.5f));
        // Beyond 28 m from the centre the land climbs 0.12 m per metre, about 3.8 m at a distance
        // of 60.
        var rise = MathF.Max(0f, (MathF.Sqrt((x * x) + (z * z)) - 28f) * 0.12f);
        // Measures how far the point lies outside the exhibit rectangle, negative inside. The
        // factor is 0 from 4 m inside, 0.5 on the edge and 1 from 4 m outside, so hills fade in
        // without a step.
        var flat = Smooth(Math.Clamp((MathF.Max(MathF.Abs(x) - 21f, MathF.Max(-z - 13f, z - 20f)) + 4f) / 8f, 0f, 1f));
        // Dividing by 1.6 stretches the hollow along x, to about 8.2 m each way against 6.5 m
        // along z.
        var pondDistance = MathF.Sqrt(((x + 30f) * (x + 30f) / 1.6f) + ((z - 14f) * (z - 14f)));
        var pond = -2.4f * Smooth(Math.Clamp(1f - (pondDistance / 6.5f), 0f, 1f));
        // The pond is added after flattening, so the flat factor cannot fill it in.
        return ((hills + rise) * flat) + pond;
    }

    /// <summary>
    /// Path strength from 1 on the centre line to 0 at 1.6 m either side. The line winds 2.5 m
    /// about x = 23; at z = 0, x = 23.8 gives 0.5.
    /// </summary>
    private static float Path(float x, float z)
    {
        var wiggle = 2.5f * MathF.Sin(z * 0.12f);
        var d = MathF.Abs(x - 23f - wiggle);
        return Math.Clamp(1f - (d / 1.6f), 0f, 1f);
    }

    /// <summary>
    /// Eases with no slope at either end, so blends leave no crease; expects t within 0 to 1, which
    /// callers ensure by clamping.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - (2f * t));
}
