/*
 * Fills a Scene with a complete test forest in one call: lighting and camera first, then ground,
 * scattered props, pond, sign, markers, music and, if asked for, the HUD. One Random seeded from
 * the options feeds placing, turning, sizing and mesh choice in turn, so equal options give an
 * equal layout, while one draw more or less shifts whatever is placed after it. Props are set down
 * by asking Shapes.GroundHeight with the same seed that shaped the ground mesh. No code here runs
 * per frame; later movement comes from OrbitCamera and the engine's components.
 */
using System.Numerics;
using Canopy.Engine.Audio;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;
using Canopy.Engine.UI;
using Color = Canopy.Engine.Core.Color;
using Image = Canopy.Engine.UI.Image;

namespace Canopy.Engine.Raylib.TestScenes;

/// <summary>
/// A stand-in forest for screenshots and the render benchmark: rolling ground, pines and round
/// trees, rocks, a few animal-like figures, fog, an orbiting camera and a HUD with the usual widgets.
/// Built from the engine's own types, so it runs headless just as well.
/// </summary>
public static class ForestScene
{
    /// <summary>
    /// Half the side of the square ground, which runs from -110 to 110 on X and Z; Scatter stays 4
    /// short of that edge.
    /// </summary>
    public const float Extent = 110f;

    /// <summary>
    /// Serves both as the default camera distance and as the radius around which Scatter keeps a
    /// band empty.
    /// </summary>
    private const float CameraOrbit = 34f;

    /// <summary>Counts of each kind of prop.</summary>
    public sealed record Options
    {
        public int Trees { get; init; } = 300;

        public int Rocks { get; init; } = 100;

        public int Animals { get; init; } = 40;

        public bool Hud { get; init; } = true;

        public bool Fog { get; init; } = true;

        /// <summary>Orbit speed in degrees per second (0: a fixed view).</summary>
        public float OrbitSpeed { get; init; } = 6f;

        /// <summary>
        /// Shapes the ground as well as seeding the placement, so a new value changes hills and
        /// layout together; the prop meshes have fixed seeds of their own and keep their shapes.
        /// </summary>
        public int Seed { get; init; } = 7;

        /// <summary>Height of the camera above the ground's middle, in metres.</summary>
        public float CameraHeight { get; init; } = 11f;

        /// <summary>Distance of the camera from the middle (its circle is kept free of trees).</summary>
        public float CameraDistance { get; init; } = CameraOrbit;
    }

    public static void Build(Scene scene) => Build(scene, new Options());

    public static void Build(Scene scene, Options o)
    {
        // Shared by the three prop loops below, in order: raising Trees also changes where the
        // rocks and animals land.
        var rng = new Random(o.Seed);
        var r = scene.Render;
        r.FogEnabled = o.Fog;
        r.FogColor = new Color(0.7f, 0.78f, 0.74f);
        r.FogStart = 25f;
        r.FogEnd = 140f;
        r.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.38f));
        r.SunColor = new Color(1.0f, 0.93f, 0.8f);
        r.Ambient = new Color(0.36f, 0.41f, 0.46f);
        r.SkyTop = new Color(0.32f, 0.55f, 0.88f);
        r.SkyHorizon = new Color(0.76f, 0.86f, 0.92f);

        var camObj = scene.CreateObject("camera");
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 400;
        cam.FieldOfView = 55;
        var orbit = camObj.AddComponent<OrbitCamera>();
        orbit.Radius = o.CameraDistance;
        orbit.Height = o.CameraHeight;
        orbit.DegreesPerSecond = o.OrbitSpeed;
        // OrbitCamera multiplies the sine and cosine of this angle by the radius, so 200 degrees
        // at radius 34 starts near X -11.6, Z -32, roughly the side that the sign's board faces.
        orbit.AngleDegrees = 200;

        var ground = scene.CreateObject("ground");
        var gr = ground.AddComponent<MeshRenderer>();
        // 96 cells over 220 units make each about 2.3 wide. The mesh matches GroundHeight at its
        // vertices only; between them the flat triangles can lie a little above or below the
        // height that props are given.
        gr.Mesh = Shapes.Ground(Extent, 96, o.Seed);
        gr.Material = new Material("ground");
        gr.ShadowCastingMode = ShadowCastingMode.Off;
        gr.IsStatic = true;

        var leaves = new Material("leaves");
        // Each mesh is made once and shared by the renderers that pick it, as the materials are,
        // so editing one changes every prop that holds it; variety comes from position, turn and
        // scale.
        Mesh[] trees = [Shapes.Pine(0), Shapes.Pine(1), Shapes.RoundTree(2)];
        Mesh[] rocks = [Shapes.Rock(3), Shapes.Rock(4)];
        var animalMeshes = new[] { Shapes.Animal(new Color(0.55f, 0.36f, 0.2f)), Shapes.Animal(new Color(0.85f, 0.82f, 0.76f)) };

        var props = scene.CreateObject("props");
        for (var i = 0; i < o.Trees; i++)
        {
            // A clearing above 5 also selects the wider camera band in Scatter, which rocks and
            // animals, at 3 and 2, do not get.
            var p = Scatter(rng, 6f);
            var t = scene.CreateObject($"tree {i}", props);
            // p is a 2D point, so its Y becomes world Z. The trunk is sunk by 0.1 because its open
            // lower end would show where the ground falls away beneath it.
            t.Transform.Position = new Vector3(p.X, Shapes.GroundHeight(p.X, p.Y, o.Seed) - 0.1f, p.Y);
            t.Transform.Rotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
            var s = 0.8f + ((float)rng.NextDouble() * 0.6f);
            // Width is scaled by 0.8 to 1.4 and height by a further 0.9 to 1.2 on top, so the
            // greatest stretch is about 1.4 * 1.2 = 1.68.
            t.Transform.LocalScale = new Vector3(s, s * (0.9f + ((float)rng.NextDouble() * 0.3f)), s);
            var mr = t.AddComponent<MeshRenderer>();
            mr.Mesh = trees[rng.Next(trees.Length)];
            mr.Material = leaves;
            mr.IsStatic = true;
        }

        var stone = new Material("stone");
        for (var i = 0; i < o.Rocks; i++)
        {
            var p = Scatter(rng, 3f);
            var k = scene.CreateObject($"rock {i}", props);
            // Drawn before the position is set because the sinking depth grows with it: a rock of
            // scale 0.5 goes down 0.075, one of 1.9 about 0.285.
            var s = 0.5f + ((float)rng.NextDouble() * 1.4f);
            k.Transform.Position = new Vector3(p.X, Shapes.GroundHeight(p.X, p.Y, o.Seed) - (0.15f * s), p.Y);
            k.Transform.Rotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
            k.Transform.LocalScale = new Vector3(s, s * 0.8f, s);
            var mr = k.AddComponent<MeshRenderer>();
            mr.Mesh = rocks[rng.Next(rocks.Length)];
            mr.Material = stone;
            mr.IsStatic = true;
        }

        var fur = new Material("fur");
        for (var i = 0; i < o.Animals; i++)
        {
            // The first six stand in two rows of three near the middle. Integer division picks the
            // row: i = 4 gives X (1 - 1) * 4 = 0 and Z (1 - 0.5) * 5 = 2.5. These six skip the
            // position draws but still draw a rotation.
            var p = i < 6 ? new Vector2(((i % 3) - 1) * 4f, ((i / 3) - 0.5f) * 5f) : Scatter(rng, 2f);
            var a = scene.CreateObject($"animal {i}");
            a.Transform.Position = new Vector3(p.X, Shapes.GroundHeight(p.X, p.Y, o.Seed), p.Y);
            a.Transform.Rotation = MathX.Euler(0, (float)rng.NextDouble() * 360f, 0);
            var mr = a.AddComponent<MeshRenderer>();
            mr.Mesh = animalMeshes[i % animalMeshes.Length];
            mr.Material = fur;
        }

        var pond = scene.CreateObject("pond");
        // The disc is flat while the ground rolls, so it is lifted 0.06 above the height at its
        // centre. At 10 units from the middle GroundHeight is damped to 0.15 of its swing, which
        // keeps the ground beneath nearly level.
        pond.Transform.Position = new Vector3(8, Shapes.GroundHeight(8, -6, o.Seed) + 0.06f, -6);
        var pr = pond.AddComponent<MeshRenderer>();
        pr.Mesh = Shapes.Disc(2.6f, 20);
        pr.Material = new Material("water") { Color = new Color(0.25f, 0.55f, 0.85f, 0.65f), Transparent = true };
        pr.ShadowCastingMode = ShadowCastingMode.Off;

        var sign = scene.CreateObject("sign");
        sign.Transform.Position = new Vector3(-5, Shapes.GroundHeight(-5, -9, o.Seed), -9);
        sign.Transform.Rotation = MathX.Euler(0, 20, 0);
        var post = scene.CreateObject("post", sign);
        var postRenderer = post.AddComponent<MeshRenderer>();
        postRenderer.Mesh = Shapes.Post();
        postRenderer.Material = new Material("wood");
        var board = scene.CreateObject("board", sign);
        // Local to the sign, so the board turns with it. The post reaches 0.07 from its axis, and
        // -0.09 leaves the board 0.02 in front; at equal depth the two surfaces would flicker. A
        // height of 0.8 around 1.5 ends level with the post's top at 1.9.
        board.Transform.LocalPosition = new Vector3(0, 1.5f, -0.09f);
        var br = board.AddComponent<MeshRenderer>();
        br.Mesh = Shapes.Board(1.6f, 0.8f);
        br.Material = new Material("sign") { MainTexture = Shapes.ArrowSign(), DoubleSided = true };

        var guide = scene.CreateObject("guide");
        // Shares X and Z with the pond by repeated numbers only, so the two must be moved
        // together.
        guide.Transform.Position = new Vector3(8, Shapes.GroundHeight(8, -6, o.Seed) + 1f, -6);
        var marker = guide.AddComponent<ObjectiveMarker>();
        marker.Color = new Color(0.95f, 0.25f, 0.2f);
        marker.Label = "Water";
        var far = scene.CreateObject("far guide");
        far.Transform.Position = new Vector3(-90, 2, 90);
        far.AddComponent<ObjectiveMarker>().Color = new Color(0.3f, 0.6f, 1f);

        var music = scene.CreateObject("music").AddComponent<AudioSource>();
        music.Clip = SynthClips.MusicLoop;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnEnable = true;

        // Comes after the music because the volume slider reads the source's volume and then
        // controls it.
        if (o.Hud)
        {
            Hud(scene, music);
        }
    }

    /// <summary>
    /// Draws points evenly over the square until one passes, so the number of random draws varies
    /// from prop to prop. The loop ends only on success: clearing has to stay well under 150, the
    /// distance of the square's corners, or no point could pass.
    /// </summary>
    private static Vector2 Scatter(Random rng, float clearing)
    {
        while (true)
        {
            var p = new Vector2(((float)rng.NextDouble() * 2 - 1) * (Extent - 4), ((float)rng.NextDouble() * 2 - 1) * (Extent - 4));
            // Keep the camera's circle free so nothing stands right in front of the lens.
            var nearCameraPath = p.Length() > CameraOrbit - (clearing > 5f ? 13f : 4f) && p.Length() < CameraOrbit + 5f;
            // With clearing 6 the barred band is 21 to 39 from the middle; with 3 or 2 it is 30 to
            // 39. Elsewhere, points beyond clearing + 9 are taken at once, those between clearing
            // and clearing + 9 about 15 times in 100, and nearer ones are refused. For trees that
            // means thin growth from 6 to 15.
            if (!nearCameraPath && (p.Length() > clearing + 9f || (p.Length() > clearing && rng.NextDouble() < 0.15)))
            {
                return p;
            }
        }
    }

    /// <summary>
    /// Positions are offsets from an anchor given as fractions of the parent, with Y growing
    /// upward: (0, 1) with (30, -30) is 30 in from the top left corner, (1, 0) with (-40, 200) is
    /// 40 in from the right and 200 up.
    /// </summary>
    private static void Hud(Scene scene, AudioSource music)
    {
        var canvas = scene.CreateObject("hud").AddComponent<Canvas>();
        var root = canvas.Object;

        var panel = Panel(scene, root, "vitals", 0, 1, new Vector2(30, -30), new Vector2(520, 150), new Vector2(0, 1), new Color(0.08f, 0.12f, 0.1f, 0.55f), 22);
        Bar(scene, panel, "health", new Vector2(0, -28), "Health", new Color(0.86f, 0.27f, 0.24f), 0.72f);
        Bar(scene, panel, "water", new Vector2(0, -84), "Water", new Color(0.26f, 0.6f, 0.92f), 0.45f);

        var title = Label(scene, root, "objective", 0.5f, 1, new Vector2(0, -30), new Vector2(900, 90), "Find water and drink before the timer runs out", 40);
        title.Alignment = TextAlignment.Top;

        var timer = Label(scene, root, "timer", 0.5f, 1, new Vector2(0, -120), new Vector2(300, 70), "02:45", 52);
        timer.Color = new Color(1f, 0.94f, 0.7f);
        var coins = Label(scene, root, "coins", 1, 1, new Vector2(-40, -30), new Vector2(320, 70), "★ 1250", 46);
        coins.Alignment = TextAlignment.TopRight;
        coins.Color = new Color(1f, 0.85f, 0.3f);

        ActionButton(scene, root, "attack", new Vector2(-40, 200), "Attack", Key.Space, true);
        ActionButton(scene, root, "eat", new Vector2(-40, 340), "Eat", Key.E, true);
        // Buttons are 230 by 110, so Attack's left edge is at -270 and its top at 310; -300 here
        // and 340 for Eat each leave a gap of 30.
        ActionButton(scene, root, "call", new Vector2(-300, 200), "Call", Key.C, false);

        var run = scene.CreateObject("run key", root);
        run.AddComponent<UIRect>().At(1, 0, new Vector2(-330, 330), new Vector2(140, 140), new Vector2(1, 0));
        run.AddComponent<OnScreenKey>().Key = Key.LeftShift;
        run.GetComponent<OnScreenKey>()!.Label = "Run";

        var vol = Panel(scene, root, "volume panel", 1, 1, new Vector2(-40, -120), new Vector2(420, 80), new Vector2(1, 1), new Color(0.08f, 0.12f, 0.1f, 0.5f), 18);
        var volLabel = Label(scene, vol, "volume label", 0, 0.5f, new Vector2(24, 0), new Vector2(130, 60), "Music", 30);
        volLabel.Alignment = TextAlignment.Left;
        volLabel.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 0.5f);
        var sliderObj = scene.CreateObject("volume", vol);
        sliderObj.AddComponent<UIRect>().At(1, 0.5f, new Vector2(-24, 0), new Vector2(230, 36), new Vector2(1, 0.5f));
        var slider = sliderObj.AddComponent<Slider>();
        // Set before the handler is attached, so the slider takes on the source's volume without
        // writing it back; afterwards changes flow from slider to music only.
        slider.Value = music.Volume;
        slider.ValueChanged += v => music.Volume = v;

        scene.CreateObject("stick").AddComponent<OnScreenJoystick>();
        scene.CreateObject("banner").AddComponent<BannerAd>().Message = "Canopy — climb every tree in the forest!";
    }

    private static SceneObject Panel(Scene scene, SceneObject parent, string name, float ax, float ay, Vector2 pos, Vector2 size, Vector2 pivot, Color color, float radius)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().At(ax, ay, pos, size, pivot);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return o;
    }

    private static void Bar(Scene scene, SceneObject panel, string name, Vector2 pos, string label, Color color, float fill)
    {
        var l = Label(scene, panel, name + " label", 0, 1, pos + new Vector2(24, 0), new Vector2(130, 46), label, 30);
        l.Alignment = TextAlignment.Left;
        l.Object.GetComponent<UIRect>()!.Pivot = new Vector2(0, 1);
        // The trough is 34 high against the label's 46, so starting it 6 lower centres the two on
        // each other.
        var back = Panel(scene, panel, name + " back", 0, 1, pos + new Vector2(160, -6), new Vector2(330, 34), new Vector2(0, 1), new Color(0, 0, 0, 0.45f), 17);
        var bar = scene.CreateObject(name, back);
        // The fill is inset by 3, and its radius of 14 is the trough's 17 less those 3, which
        // keeps the rounded ends parallel.
        bar.AddComponent<UIRect>().Fill(3);
        var img = bar.AddComponent<Image>();
        img.Color = color;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = fill;
        img.CornerRadius = 14;
    }

    /// <summary>
    /// At gets no pivot here, so callers that need the text held by an edge set Pivot on the UIRect
    /// afterwards.
    /// </summary>
    private static Text Label(Scene scene, SceneObject parent, string name, float ax, float ay, Vector2 pos, Vector2 size, string value, float fontSize)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().At(ax, ay, pos, size);
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        return t;
    }

    private static void ActionButton(Scene scene, SceneObject root, string name, Vector2 pos, string label, Key key, bool enabled)
    {
        var o = scene.CreateObject(name, root);
        o.AddComponent<UIRect>().At(1, 0, pos, new Vector2(230, 110), new Vector2(1, 0));
        var img = o.AddComponent<Image>();
        img.Color = new Color(0.22f, 0.45f, 0.27f, 0.92f);
        img.CornerRadius = 26;
        var b = o.AddComponent<Button>();
        b.Shortcut = key;
        b.Interactable = enabled;
        // The lambda keeps the scene and reaches for its audio at each click, not while the button
        // is built.
        b.OnClick(() => scene.Engine.Audio.PlayOneShot(SynthClips.UiClick, 0.8f));
        var t = Label(scene, o, name + " text", 0.5f, 0.5f, Vector2.Zero, new Vector2(210, 90), label, 40);
        t.Alignment = TextAlignment.Center;
    }
}
