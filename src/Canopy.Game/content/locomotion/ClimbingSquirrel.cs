using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>The parts of a climbing squirrel made by <see cref="ClimbingSquirrel.Build"/>.</summary>
public sealed record SquirrelParts(
    SceneObject Root,
    Spider Spider,
    SpiderController Controller,
    Rigidbody Body,
    CapsuleCollider Capsule,
    SceneObject Visual,
    Player Player,
    SpiderNPCController? Wanderer,
    LegGait Legs);

/// <summary>
/// Builds the player squirrel for the climbing scenes: the root with its controller, locomotion
/// body, physics body and capsule, the visual body, the vitals with their fill bars, and the
/// orbit camera that watches it. The numbers here are the tuned feel of walking and climbing.
/// </summary>
public static class ClimbingSquirrel
{
    /// <summary>Fill colour of the water bar (deeper than the sky behind it).</summary>
    public static readonly Color WaterBlue = new(0.12f, 0.38f, 0.95f);

    /// <summary>Capsule radius (a sphere: height is twice the radius).</summary>
    public const float Radius = 0.3f;

    /// <summary>
    /// How far the root (where both probes start) sits above the capsule centre. The down probe's
    /// sphere then starts clear of a surface the capsule presses into, so it reads the surface's
    /// own normal instead of an overlap.
    /// </summary>
    public const float ProbeLift = 0.06f;

    /// <summary>Height of the root above flat ground when the squirrel rests on it.</summary>
    public const float RestHeight = Radius + ProbeLift;

    /// <summary>
    /// Creates the squirrel with its root at <paramref name="position"/> (<see cref="RestHeight"/> above
    /// the ground to stand on it) facing along <paramref name="yaw"/> degrees. The controller is added before the body,
    /// so each physics step steers first and then adheres to the surface it moved onto; the same
    /// holds for the self-steering controller, added (disabled) with <paramref name="wanderer"/>.
    /// </summary>
    public static SquirrelParts Build(Scene scene, Vector3 position, float yaw = 0f, SceneObject? hudCanvas = null, int skin = 0, bool wanderer = false)
    {
        var root = scene.CreateObject("Player");
        root.Tag = "Player";
        root.Layer = ForestLayers.Squirrel;
        root.Transform.SetPositionAndRotation(position, MathX.AngleAxis(yaw, Vector3.UnitY));

        var controller = root.AddComponent<SpiderController>();
        SpiderNPCController? npc = null;
        if (wanderer)
        {
            npc = root.AddComponent<SpiderNPCController>();
            npc.Enabled = false;
        }

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = 2f * Radius;
        capsule.Center = new Vector3(0, -ProbeLift, 0);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        rb.Drag = 2f;
        rb.Friction = 0.3f;

        var visual = BuildVisual(scene, root, skin);

        var spider = root.AddComponent<Spider>();
        spider.capsuleCollider = capsule;
        spider.body = visual;
        spider.anim = visual.GetComponent<Animator>()!;
        spider.legs = [];
        spider.walkSpeed = 150f;
        spider.runSpeed = 400f;
        spider.turnSpeed = 6f;
        spider.walkDrag = 0.8f;
        spider.gravityMultiplier = 200f;
        spider.groundNormalAdjustSpeed = 8f;
        spider.forwardNormalAdjustSpeed = 10f;
        spider.walkableLayer = ForestLayers.Walkable;
        spider.letGoLayers = Layers.Mask(ForestLayers.Props);
        spider.gravityOffDistance = 0.1f;
        spider.bodyOffsetHeight = 0f;
        spider.forwardRayLength = 0.8f;
        spider.downRayLength = 1.5f;
        spider.breathing = true;
        spider.breathePeriod = 1.6f;
        spider.breatheMagnitude = 0.03f;

        // The model turns onto a new surface more slowly than the body does, and the legs stand in
        // that shown frame, so the feet keep their holds through the turn.
        var shown = scene.CreateObject("Shown Body", root).AddComponent<ShownBody>();
        shown.spider = spider;
        shown.model = visual;

        // Planted feet on whatever it walks on; the animator keeps the body, head and tail.
        var legs = SquirrelLegs.Add(visual, shown, spider.walkableLayer, RestHeight);
        SquirrelLegs.Watch(legs, spider.walkableLayer);

        // The body places the model afresh each frame; on a trunk thinner than the body the
        // legs carry it down to the bark.
        legs.clearance = RestHeight;
        legs.clearanceLayer = spider.walkableLayer;

        controller.spider = spider;
        if (npc is not null)
        {
            npc.spider = spider;
        }

        var player = root.AddComponent<Player>();
        var canvas = hudCanvas ?? UiKit.Canvas(scene, "Vitals");
        player.healthbar = UiKit.Bar(canvas, "HealthBar", 0, 1, new Vector2(40, -40), new Vector2(360, 36), Palette.Berry, 0.5f);
        player.waterbar = UiKit.Bar(canvas, "WaterBar", 0, 1, new Vector2(40, -90), new Vector2(360, 36), WaterBlue, 1f);

        return new SquirrelParts(root, spider, controller, rb, capsule, visual, player, npc, legs);
    }

    /// <summary>
    /// The orbit camera behind and above the squirrel, looking at it; wired to the controller.
    /// <paramref name="distance"/> is the full camera distance, <paramref name="fromUp"/> the start angle from the up axis.
    /// </summary>
    public static SmoothCamera AddCamera(Scene scene, SquirrelParts squirrel, float distance = 3.4f, float fromUp = 66f)
    {
        var o = scene.CreateObject("Main Camera");
        var rootT = squirrel.Root.Transform;
        var back = -rootT.Forward;
        var up = rootT.Up;
        var a = fromUp * MathX.Deg2Rad;
        var p = rootT.Position + (((up * MathF.Cos(a)) + (back * MathF.Sin(a))) * distance);
        o.Transform.Position = p;
        // Aimed a little above the squirrel, so more of what lies ahead is in view.
        o.Transform.Rotation = MathX.LookRotation(rootT.Position + (up * 0.6f) - p, up);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 0.05f;

        var smooth = o.AddComponent<SmoothCamera>();
        smooth.observedObject = squirrel.Root;
        ConfigureOrbit(smooth);
        smooth.rollDamp = 0.5f;
        squirrel.Controller.smoothCam = smooth;

        var fade = o.AddComponent<SightLineFade>();
        fade.observedObject = squirrel.Root;
        fade.fadeLayers = Layers.Mask(ForestLayers.Props);
        return smooth;
    }

    /// <summary>The orbit values shared by both camera kinds.</summary>
    public static void ConfigureOrbit(CameraAbstract c)
    {
        c.translationSpeed = 6f;
        c.rotationSpeed = 8f;
        c.keepInView = 20f;
        c.XSensitivity = 2f;
        c.YSensitivity = 1.5f;
        c.positionInterpolationType = PositionInterpolation.Slerp;
        c.camUpperAngleMargin = 25f;
        c.camLowerAngleMargin = 80f;
        c.enableClipZoom = true;
        c.clipZoomLayer = ForestLayers.ClipZoom;
        c.clipZoomPaddingFactor = 0.05f;
        c.clipZoomMinDistanceFactor = 0.15f;
        c.clipInsideLayer = Layers.Mask(ForestLayers.Props);
        c.clipRaiseFactor = 0.4f;
        c.autoPitchLimit = 50f;
        c.enableObstructionHiding = true;
        c.obstructionHidingLayer = ForestLayers.Obstructions;
        c.rayRadiusObstructionHiding = 25f;
    }

    /// <summary>The squirrel model with its animator, its origin on the ground under the root.</summary>
    private static SceneObject BuildVisual(Scene scene, SceneObject root, int skin)
    {
        var model = Models.Squirrel(scene, skin, root);
        model.Transform.LocalPosition = new Vector3(0, -RestHeight, 0);
        return model;
    }
}
