using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;

namespace Canopy.Game;

/// <summary>
/// Fades the scenery that stands between the camera and the squirrel, or that the camera sits
/// inside (a bush, a crown of leaves): such a renderer's <see cref="MeshRenderer.Fade"/> eases down
/// to <see cref="crossingFade"/> while the sight line crosses it and to <see cref="insideFade"/>
/// while the camera is in it, and back up once clear. A tree counts by its crown only (the part of
/// its mesh clear of its trunk), so the trunk of a tree the squirrel climbs stays solid. The
/// candidates (renderers on <see cref="fadeLayers"/>) are sorted into a ground grid at start, so a
/// frame looks at a few cells near the short sight line and allocates nothing. Renderers the
/// backend merges (static ones) are candidates unless <see cref="fadeMerged"/> is off.
/// </summary>
public sealed class SightLineFade : Component
{
    private const float CellSize = 8f;

    /// <summary>How far the box of a candidate is shrunk (each side, as a share) before the sight line is tested against it.</summary>
    private const float Shrink = 0.15f;

    /// <summary>The camera's own size: it is inside a box it comes this close to.</summary>
    private const float CameraRadius = 0.2f;

    /// <summary>The squirrel the camera looks at.</summary>
    public SceneObject observedObject = null!;

    /// <summary>Layers whose renderers may fade.</summary>
    public int fadeLayers;

    /// <summary>Fade while the sight line crosses a renderer.</summary>
    public float crossingFade = 0.3f;

    /// <summary>
    /// Fade while the camera is inside a renderer: none of it is drawn. Round the camera a crown or
    /// a bush covers the whole screen, and any share of it left would be seen as a screen-door
    /// dither over the view rather than as leaves.
    /// </summary>
    public float insideFade = 0f;

    /// <summary>Fade change per second.</summary>
    public float fadeSpeed = 4f;

    /// <summary>
    /// Whether merged (static) renderers are candidates too. The window keeps its merged cells
    /// when a member fades (it draws that member apart meanwhile), so this is on.
    /// </summary>
    public bool fadeMerged = true;

    /// <summary>Renderers larger than this (bounding radius, metres) never fade: ground pieces, buildings.</summary>
    public float largest = 14f;

    private static readonly Dictionary<(Mesh Mesh, float Radius), (Vector3 Min, Vector3 Max)> CrownBoxes = [];

    private readonly List<Candidate> candidates = [];
    private readonly Dictionary<(int X, int Z), List<int>> cells = [];
    private readonly List<int> fading = [];

    /// <summary>Renderers faded (below 1) at the end of the last frame.</summary>
    public int FadingCount => fading.Count;

    public override void OnStart()
    {
        var renderers = new List<MeshRenderer>();
        Scene.FindAll(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if ((r.IsStatic && !fadeMerged) || r.Mesh is not { TriangleCount: > 0 } mesh || !OnFadeLayer(r.Object))
            {
                continue;
            }

            var t = r.Transform;
            var scale = t.LossyScale;
            if (mesh.BoundingRadius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)) > largest)
            {
                continue;
            }

            var (min, max) = Box(r, mesh);
            var index = candidates.Count;
            candidates.Add(new Candidate(r, min, max, t.WorldToLocal, t.Version));
            Register(index, t.LocalToWorld, min, max);
        }

        // Each candidate is in the list at most once, so it never grows during play.
        fading.Capacity = Math.Max(fading.Capacity, candidates.Count);
    }

    public override void OnLateFrame()
    {
        var eye = Transform.Position;
        var look = observedObject.Transform.Position;
        var dt = Time.DeltaTime;

        // Candidates near the sight line get their wanted fade; those already fading ease on.
        var lo = Vector3.Min(eye, look);
        var hi = Vector3.Max(eye, look);
        for (var x = Cell(lo.X); x <= Cell(hi.X); x++)
        {
            for (var z = Cell(lo.Z); z <= Cell(hi.Z); z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    continue;
                }

                foreach (var i in list)
                {
                    var wanted = Wanted(i, eye, look);
                    if (wanted < 1f && !candidates[i].Fading)
                    {
                        candidates[i].Fading = true;
                        fading.Add(i);
                    }

                    candidates[i].Wanted = wanted;
                }
            }
        }

        for (var k = fading.Count - 1; k >= 0; k--)
        {
            var c = candidates[fading[k]];
            c.Renderer.Fade = MoveTowards(c.Renderer.Fade, c.Wanted, fadeSpeed * dt);
            if (c.Wanted >= 1f && c.Renderer.Fade >= 1f)
            {
                c.Fading = false;
                fading.RemoveAt(k);
            }

            // Unless seen again this frame, a candidate wants to be solid.
            c.Wanted = 1f;
        }
    }

    public override void OnDisable()
    {
        foreach (var i in fading)
        {
            candidates[i].Renderer.Fade = 1f;
            candidates[i].Fading = false;
        }

        fading.Clear();
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    internal static float MoveTowards(float from, float to, float step) => from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    /// <summary>
    /// The part of the mesh a sight line should be tested against, in the renderer's own frame:
    /// for a tree (a capsule trunk on the object) the box of what lies clear of the trunk.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Box(MeshRenderer r, Mesh mesh)
    {
        if (r.GetComponent<CapsuleCollider>() is not { } trunk)
        {
            return (mesh.BoundsMin, mesh.BoundsMax);
        }

        var key = (mesh, trunk.Radius);
        if (CrownBoxes.TryGetValue(key, out var box))
        {
            return box;
        }

        var clear = trunk.Radius * 1.6f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            var d = new Vector2(v.X - trunk.Center.X, v.Z - trunk.Center.Z);
            if (d.Length() > clear)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }

        box = min.X <= max.X ? (min, max) : (mesh.BoundsMin, mesh.BoundsMax);
        CrownBoxes[key] = box;
        return box;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box (slab test).</summary>
    internal static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = a[axis];
            var v = d[axis];
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            var n = (min[axis] - o) / v;
            var f = (max[axis] - o) / v;
            if (n > f)
            {
                (n, f) = (f, n);
            }

            t0 = MathF.Max(t0, n);
            t1 = MathF.Min(t1, f);
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    private bool OnFadeLayer(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (Layers.Contains(fadeLayers, p.Layer))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Adds a candidate to every cell its world box overlaps.</summary>
    private void Register(int index, Matrix4x4 world, Vector3 min, Vector3 max)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z), world);
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }

        for (var x = Cell(lo.X - CameraRadius); x <= Cell(hi.X + CameraRadius); x++)
        {
            for (var z = Cell(lo.Z - CameraRadius); z <= Cell(hi.Z + CameraRadius); z++)
            {
                if (!cells.TryGetValue((x, z), out var list))
                {
                    cells[(x, z)] = list = [];
                }

                list.Add(index);
            }
        }
    }

    private float Wanted(int index, Vector3 eye, Vector3 look)
    {
        var c = candidates[index];
        var r = c.Renderer;
        if (!r.IsActiveAndEnabled)
        {
            return 1f;
        }

        var t = r.Transform;
        if (t.Version != c.Version)
        {
            // Scenery does not move, but a moved candidate is still tested where it is.
            c.WorldToLocal = t.WorldToLocal;
            c.Version = t.Version;
        }

        var a = Vector3.Transform(eye, c.WorldToLocal);
        var b = Vector3.Transform(look, c.WorldToLocal);
        var pad = CameraRadius / MathF.Max(1e-3f, t.LossyScale.Y);
        if (a.X > c.Min.X - pad && a.Y > c.Min.Y - pad && a.Z > c.Min.Z - pad && a.X < c.Max.X + pad && a.Y < c.Max.Y + pad && a.Z < c.Max.Z + pad)
        {
            return insideFade;
        }

        var inset = (c.Max - c.Min) * Shrink;
        return SegmentMeetsBox(a, b, c.Min + inset, c.Max - inset) ? crossingFade : 1f;
    }

    private sealed class Candidate(MeshRenderer renderer, Vector3 min, Vector3 max, Matrix4x4 worldToLocal, int version)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public Matrix4x4 WorldToLocal = worldToLocal;
        public int Version = version;
        public float Wanted = 1f;
        public bool Fading;
    }
}
