using System.Numerics;
using Canopy.Engine.Rendering;

namespace Canopy.Game.Content;

/// <summary>
/// Gathers shapes into one mesh: places them, shades them flat or smooth, colours them by
/// palette slot, pattern projection or vertex colour, and moves the model-space
/// <see cref="Pivot"/> to the mesh origin (so a part's object sits at its joint).
/// </summary>
public sealed partial class MeshBuilder
{
    private const int MaxVertices = 65_535;
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color32> colours = [];
    private readonly List<int> indices = [];
    private readonly Dictionary<VertexKey, int> lookup = [];
    private readonly List<(int Start, int End)> parts = [];
    private bool anyColour;

    /// <summary>Model-space point that becomes the mesh's origin.</summary>
    public Vector3 Pivot { get; set; }

    /// <summary>Smooth shading keeps edges sharper than this many degrees.</summary>
    public float CreaseAngle { get; set; } = 55f;

    /// <summary>
    /// Share of the round shapes' sides and rings the <see cref="Geo"/> helpers build (1 all; a
    /// far model asks for fewer, where the facets are too small to count).
    /// </summary>
    public float Detail { get; init; } = 1f;

    /// <summary>
    /// Metres across under which the <see cref="Geo"/> helpers leave a feature out (0 none): a far
    /// model's glints and claws, too small to cover a pixel where it is drawn.
    /// </summary>
    public float Smallest { get; init; }

    /// <summary>
    /// Metres across under which the <see cref="Geo"/> helpers build a round feature with the
    /// fewest facets (0 never): a few pixels across, only its place and colour show.
    /// </summary>
    public float Plain { get; init; }

    /// <summary>Whether a feature this many metres across is too small for this builder.</summary>
    public bool TooSmall(float across) => across < Smallest;

    /// <summary>Whether a feature this many metres across is built with the fewest facets.</summary>
    public bool IsPlain(float across) => across < Plain;

    public int TriangleCount => indices.Count / 3;

    /// <summary><paramref name="count"/> sides or rings at this builder's <see cref="Detail"/>, never fewer than <paramref name="least"/> (nor more than asked).</summary>
    public int Sides(int count, int least) => Detail >= 1f ? count : Math.Max(Math.Min(count, least), (int)MathF.Round(count * Detail));

    public int VertexCount => positions.Count;

    /// <summary>
    /// Leave out at <see cref="Build"/> every triangle lying wholly inside another closed part
    /// (a crown clump inside its neighbour, a branch's end in the crown): nothing outside the
    /// model can see it, and each costs the vertex work all the same.
    /// </summary>
    public bool DropsEnclosed { get; init; }

    public MeshBuilder Add(Shape shape, Matrix4x4 placement, Paint paint, Shading shading = Shading.Smooth)
    {
        var partStart = indices.Count;
        try
        {
            return AddPart(shape, placement, paint, shading);
        }
        finally
        {
            parts.Add((partStart, indices.Count));
        }
    }

    private MeshBuilder AddPart(Shape shape, Matrix4x4 placement, Paint paint, Shading shading)
    {
        var flip = placement.GetDeterminant() < 0;
        var world = new Vector3[shape.Positions.Count];
        for (var i = 0; i < world.Length; i++)
        {
            world[i] = Vector3.Transform(shape.Positions[i], placement);
        }

        // Face normals, skipping triangles with no area.
        var tris = new List<(int A, int B, int C, Vector3 N)>(shape.TriangleCount);
        for (var i = 0; i < shape.Indices.Count; i += 3)
        {
            var a = shape.Indices[i];
            var b = shape.Indices[flip ? i + 2 : i + 1];
            var c = shape.Indices[flip ? i + 1 : i + 2];
            var n = Vector3.Cross(world[b] - world[a], world[c] - world[a]);
            if (n.LengthSquared() < 1e-14f)
            {
                continue;
            }

            tris.Add((a, b, c, n));
        }

        Dictionary<PositionKey, List<int>>? byPosition = null;
        if (shading == Shading.Smooth)
        {
            byPosition = [];
            for (var t = 0; t < tris.Count; t++)
            {
                foreach (var v in (ReadOnlySpan<int>)[tris[t].A, tris[t].B, tris[t].C])
                {
                    var key = PositionKey.Of(world[v]);
                    if (!byPosition.TryGetValue(key, out var list))
                    {
                        list = [];
                        byPosition[key] = list;
                    }

                    list.Add(t);
                }
            }
        }

        var cosCrease = MathF.Cos(CreaseAngle * MathF.PI / 180f);
        foreach (var (a, b, c, n) in tris)
        {
            var faceN = Vector3.Normalize(n);
            Color32? facet = null;
            if (paint.VertexColour is { } colour && shading == Shading.Flat)
            {
                facet = colour((world[a] + world[b] + world[c]) / 3f, faceN);
            }

            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
            {
                var normal = faceN;
                if (byPosition is not null)
                {
                    var sum = Vector3.Zero;
                    foreach (var other in byPosition[PositionKey.Of(world[v])])
                    {
                        var on = tris[other].N;
                        if (Vector3.Dot(Vector3.Normalize(on), faceN) >= cosCrease)
                        {
                            sum += on;
                        }
                    }

                    normal = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : faceN;
                }

                var col = facet ?? (paint.VertexColour is { } vc ? vc(world[v], normal) : Color32.White);
                Emit(world[v] - Pivot, normal, paint.Uv(world[v]), col, paint.VertexColour is not null);
            }
        }

        return this;
    }

    public MeshBuilder Add(Shape shape, Vector3 position, Vector3 scale, Paint paint, Shading shading = Shading.Smooth) =>
        Add(shape, Place.At(position, scale), paint, shading);

    /// <summary>Adds a shape and its mirror image across x = 0 (a pair of ears, eyes, horns).</summary>
    public MeshBuilder AddPair(Shape shape, Matrix4x4 rightSide, Paint paint, Shading shading = Shading.Smooth)
    {
        Add(shape, rightSide, paint, shading);
        return Add(shape, Place.Mirrored(rightSide), paint, shading);
    }

    public Mesh Build(string name)
    {
        if (DropsEnclosed)
        {
            return BuildWithout(EnclosedTriangles(), name);
        }

        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            UVs = [.. uvs],
            Colors = anyColour ? [.. colours] : null,
            Indices = [.. indices],
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The mesh without the triangles marked (by their first index), its vertices renumbered in order.</summary>
    private Mesh BuildWithout(bool[] dropped, string name)
    {
        var map = new int[positions.Count];
        Array.Fill(map, -1);
        var kept = new List<int>(indices.Count);
        var (p, n, uv, c) = (new List<Vector3>(), new List<Vector3>(), new List<Vector2>(), new List<Color32>());
        for (var t = 0; t < indices.Count; t += 3)
        {
            if (dropped[t / 3])
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (map[v] < 0)
                {
                    map[v] = p.Count;
                    p.Add(positions[v]);
                    n.Add(normals[v]);
                    uv.Add(uvs[v]);
                    c.Add(colours[v]);
                }

                kept.Add(map[v]);
            }
        }

        var mesh = new Mesh(name) { Vertices = [.. p], Normals = [.. n], UVs = [.. uv], Colors = anyColour ? [.. c] : null, Indices = [.. kept] };
        mesh.MarkChanged();
        return mesh;
    }

    private void Emit(Vector3 p, Vector3 n, Vector2 uv, Color32 c, bool coloured)
    {
        anyColour |= coloured;
        var key = new VertexKey(PositionKey.Of(p), PositionKey.Of(n * 64f), uv, c);
        if (!lookup.TryGetValue(key, out var index))
        {
            if (positions.Count >= MaxVertices)
            {
                throw new InvalidOperationException($"A mesh may hold at most {MaxVertices} vertices; split it into chunks.");
            }

            index = positions.Count;
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            colours.Add(c);
            lookup.Add(key, index);
        }

        indices.Add(index);
    }

    private readonly record struct PositionKey(int X, int Y, int Z)
    {
        public static PositionKey Of(Vector3 p) => new((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }

    private readonly record struct VertexKey(PositionKey P, PositionKey N, Vector2 Uv, Color32 C);
}
