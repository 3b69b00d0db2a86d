using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game;

/// <summary>
/// Fades the animals that stand between the camera and the squirrel, or that the camera sits
/// inside. A buffalo or a tiger that follows the squirrel stops behind it, right on the sight
/// line, and its body then filled the whole view in the middle of the fight. An animal counts by
/// the box of its body (a <see cref="BoxCollider"/> on its root, on <see cref="creatureLayers"/>);
/// all the renderers of its model ease to <see cref="crossingFade"/> together while the sight
/// line crosses that box, to <see cref="insideFade"/> while the camera is in it, and back once
/// clear. Animals move, so each is tested where it stands every frame: a level has a few dozen
/// at most, and a frame allocates nothing.
/// </summary>
public sealed class CreatureSightFade : Component
{
    /// <summary>How far the box is shrunk (each side, as a share) before the sight line is tested, so a line grazing a corner beside the squirrel leaves the animal solid.</summary>
    private const float Shrink = 0.1f;

    /// <summary>The camera's own size: it is inside a box it comes this close to.</summary>
    private const float CameraRadius = 0.2f;

    /// <summary>The squirrel the camera looks at.</summary>
    public SceneObject observedObject = null!;

    /// <summary>Layers of the animals' bodies.</summary>
    public int creatureLayers;

    /// <summary>Fade while the sight line crosses an animal.</summary>
    public float crossingFade = 0.3f;

    /// <summary>Fade while the camera is inside an animal's body: none of it is drawn.</summary>
    public float insideFade = 0f;

    /// <summary>Fade change per second.</summary>
    public float fadeSpeed = 4f;

    private readonly List<Animal> animals = [];

    /// <summary>Animals faded (below 1) at the end of the last frame.</summary>
    public int FadingCount { get; private set; }

    public override void OnStart()
    {
        var boxes = new List<BoxCollider>();
        Scene.FindAll(boxes, includeInactive: true);
        foreach (var box in boxes)
        {
            if (box.IsTrigger || !Layers.Contains(creatureLayers, box.Object.Layer))
            {
                continue;
            }

            var renderers = new List<MeshRenderer>();
            box.Object.GetComponentsInChildren(renderers);
            if (renderers.Count > 0)
            {
                animals.Add(new Animal(box, [.. renderers]));
            }
        }
    }

    public override void OnLateFrame()
    {
        var eye = Transform.Position;
        var look = observedObject.Transform.Position;
        var step = fadeSpeed * Time.DeltaTime;
        var fading = 0;
        foreach (var a in animals)
        {
            var wanted = a.Box.IsActiveAndEnabled ? Wanted(a.Box, eye, look) : 1f;
            if (wanted >= 1f && a.Fade >= 1f)
            {
                continue;
            }

            a.Fade = SightLineFade.MoveTowards(a.Fade, wanted, step);
            foreach (var r in a.Renderers)
            {
                r.Fade = a.Fade;
            }

            if (a.Fade < 1f)
            {
                fading++;
            }
        }

        FadingCount = fading;
    }

    public override void OnDisable()
    {
        foreach (var a in animals)
        {
            a.Fade = 1f;
            foreach (var r in a.Renderers)
            {
                r.Fade = 1f;
            }
        }

        FadingCount = 0;
    }

    private float Wanted(BoxCollider box, Vector3 eye, Vector3 look)
    {
        var t = box.Transform;
        var toLocal = t.WorldToLocal;
        var a = Vector3.Transform(eye, toLocal);
        var b = Vector3.Transform(look, toLocal);
        var half = box.Size * 0.5f;
        var min = box.Center - half;
        var max = box.Center + half;
        var pad = new Vector3(CameraRadius) / Vector3.Max(Vector3.Abs(t.LossyScale), new Vector3(1e-3f));
        if (Vector3.Clamp(a, min - pad, max + pad) == a)
        {
            return insideFade;
        }

        var inset = (max - min) * Shrink;
        return SightLineFade.SegmentMeetsBox(a, b, min + inset, max - inset) ? crossingFade : 1f;
    }

    private sealed class Animal(BoxCollider box, MeshRenderer[] renderers)
    {
        public readonly BoxCollider Box = box;
        public readonly MeshRenderer[] Renderers = renderers;
        public float Fade = 1f;
    }
}
