using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>What a terrain is made from: a height function over a rectangle and how finely to sample it.</summary>
public sealed class TerrainSettings
{
    /// <summary>Ground height at world (x, z).</summary>
    public required Func<float, float, float> Height { get; init; }

    /// <summary>Strength 0..1 of a dirt path at world (x, z); none when unset.</summary>
    public Func<float, float, float>? Path { get; init; }

    /// <summary>The corner with the smallest x and z.</summary>
    public Vector3 Origin { get; init; }

    public float SizeX { get; init; } = 64f;

    public float SizeZ { get; init; } = 64f;

    public int CellsX { get; init; } = 64;

    public int CellsZ { get; init; } = 64;

    /// <summary>Ground within a little of this height is sand.</summary>
    public float WaterLevel { get; init; } = float.NegativeInfinity;

    /// <summary>Cells per side of one render chunk (a chunk must stay under the 65,535-vertex limit).</summary>
    public int ChunkCells { get; init; } = 32;
}

/// <summary>
/// A generated terrain: render chunks (flat-shaded, coloured by height and slope: grass, dirt
/// paths, rock on steep ground, sand near water) and the matching collision triangles.
/// Collision vertex i = z·N + x (N = <see cref="VerticesX"/>) sits at world
/// (origin.x + x·cellX, height, origin.z + z·cellZ); each cell has the triangles
/// (i, i+N, i+1) and (i+1, i+N, i+N+1), whose normals point up out of the ground.
/// </summary>
public sealed class TerrainData
{
    internal TerrainData(TerrainSettings settings, Vector3[] vertices, int[] indices, Mesh[] chunks, Mesh?[] farChunks, Mesh?[] distantChunks)
    {
        DistantChunks = distantChunks;
        Settings = settings;
        CollisionVertices = vertices;
        CollisionIndices = indices;
        Chunks = chunks;
        FarChunks = farChunks;
    }

    public TerrainSettings Settings { get; }

    public int VerticesX => Settings.CellsX + 1;

    public int VerticesZ => Settings.CellsZ + 1;

    public float CellX => Settings.SizeX / Settings.CellsX;

    public float CellZ => Settings.SizeZ / Settings.CellsZ;

    public Vector3[] CollisionVertices { get; }

    public int[] CollisionIndices { get; }

    /// <summary>Render meshes in world coordinates (the terrain object sits at the origin).</summary>
    public Mesh[] Chunks { get; }

    /// <summary>Each chunk at half the resolution, skirted, for afar (null where a chunk has an odd number of cells).</summary>
    public Mesh?[] FarChunks { get; }

    /// <summary>Each chunk at a quarter of the resolution, skirted, for deep in the haze (null where its cells do not divide by four).</summary>
    public Mesh?[] DistantChunks { get; }

    public int TriangleCount => CollisionIndices.Length / 3;

    /// <summary>Height of the triangulated surface at world (x, z), clamped to the terrain's edge.</summary>
    public float HeightAt(float x, float z)
    {
        var n = VerticesX;
        var gx = Math.Clamp((x - Settings.Origin.X) / CellX, 0f, Settings.CellsX - 1e-4f);
        var gz = Math.Clamp((z - Settings.Origin.Z) / CellZ, 0f, Settings.CellsZ - 1e-4f);
        var cx = (int)gx;
        var cz = (int)gz;
        var fx = gx - cx;
        var fz = gz - cz;
        var i = (cz * n) + cx;
        var h00 = CollisionVertices[i].Y;
        var h10 = CollisionVertices[i + 1].Y;
        var h01 = CollisionVertices[i + n].Y;
        var h11 = CollisionVertices[i + n + 1].Y;
        return fx + fz <= 1f
            ? h00 + ((h10 - h00) * fx) + ((h01 - h00) * fz)
            : h11 + ((h01 - h11) * (1f - fx)) + ((h10 - h11) * (1f - fz));
    }
}

/// <summary>Builds terrains from height functions and puts them in scenes.</summary>
public static class Terrain
{
    public static TerrainData Generate(TerrainSettings s)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(s.CellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(s.CellsZ, 1);
        var n = s.CellsX + 1;
        var cellX = s.SizeX / s.CellsX;
        var cellZ = s.SizeZ / s.CellsZ;
        var vertices = new Vector3[n * (s.CellsZ + 1)];
        for (var z = 0; z <= s.CellsZ; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var wx = s.Origin.X + (x * cellX);
                var wz = s.Origin.Z + (z * cellZ);
                vertices[(z * n) + x] = new Vector3(wx, s.Height(wx, wz), wz);
            }
        }

        var indices = new int[s.CellsX * s.CellsZ * 6];
        var k = 0;
        for (var z = 0; z < s.CellsZ; z++)
        {
            for (var x = 0; x < s.CellsX; x++)
            {
                var i = (z * n) + x;
                indices[k++] = i;
                indices[k++] = i + n;
                indices[k++] = i + 1;
                indices[k++] = i + 1;
                indices[k++] = i + n;
                indices[k++] = i + n + 1;
            }
        }

        var chunks = new List<Mesh>();
        var far = new List<Mesh?>();
        var distant = new List<Mesh?>();
        var step = Math.Max(1, s.ChunkCells);
        var paint = Paint.Vertex((p, normal) => GroundColour(s, p, normal));
        var skirtPaint = Paint.Vertex((p, _) => GroundColour(s, p, Vector3.UnitY));
        for (var z0 = 0; z0 < s.CellsZ; z0 += step)
        {
            for (var x0 = 0; x0 < s.CellsX; x0 += step)
            {
                var x1 = Math.Min(s.CellsX, x0 + step);
                var z1 = Math.Min(s.CellsZ, z0 + step);
                var name = $"terrain/{x0}/{z0}";
                chunks.Add(ChunkMesh(vertices, n, x0, z0, x1, z1, 1, paint, skirtPaint, name));

                // Every other vertex, with a skirt round the edge that hides the slivers where it
                // meets a detailed neighbour.
                var even = (x1 - x0) % 2 == 0 && (z1 - z0) % 2 == 0;
                far.Add(even ? ChunkMesh(vertices, n, x0, z0, x1, z1, 2, paint, skirtPaint, name + "/far") : null);
                var fours = (x1 - x0) % 4 == 0 && (z1 - z0) % 4 == 0;
                distant.Add(fours ? ChunkMesh(vertices, n, x0, z0, x1, z1, 4, paint, skirtPaint, name + "/distant") : null);
            }
        }

        return new TerrainData(s, vertices, indices, [.. chunks], [.. far], [.. distant]);
    }

    /// <summary>
    /// One render chunk over the cells x0..x1, z0..z1 of the vertex grid (row length
    /// <paramref name="n"/>), sampling every <paramref name="stride"/>-th vertex. A coarse chunk
    /// (stride above 1) gets a skirt of teeth hanging down from its edge (three quarters of a metre
    /// per stride under each step's middle), facing outward.
    /// </summary>
    private static Mesh ChunkMesh(Vector3[] vertices, int n, int x0, int z0, int x1, int z1, int stride, Paint paint, Paint skirtPaint, string name)
    {
        var shape = new Shape();
        var w = ((x1 - x0) / stride) + 1;
        for (var z = z0; z <= z1; z += stride)
        {
            for (var x = x0; x <= x1; x += stride)
            {
                shape.Add(vertices[(z * n) + x]);
            }
        }

        var rows = (z1 - z0) / stride;
        var cols = (x1 - x0) / stride;
        for (var z = 0; z < rows; z++)
        {
            for (var x = 0; x < cols; x++)
            {
                var i = (z * w) + x;
                shape.Triangle(i, i + w, i + 1);
                shape.Triangle(i + 1, i + w, i + w + 1);
            }
        }

        var b = new MeshBuilder().Add(shape, Matrix4x4.Identity, paint, Shading.Flat);
        if (stride > 1)
        {
            var skirt = Skirt(vertices, n, x0, z0, x1, z1, stride);
            if (skirt.TriangleCount > 0)
            {
                b.Add(skirt, Matrix4x4.Identity, skirtPaint, Shading.Flat);
            }
        }

        return b.Build(name);
    }

    /// <summary>
    /// The teeth hanging from a coarse chunk's edge (one per edge step, three quarters of a metre
    /// per stride deep under the step's middle, facing out of the chunk), where a finer neighbour
    /// could leave a slit. A finer neighbour's edge runs through the grid vertices between the
    /// step's corners; where one of them lies below the coarse edge, the eye, which is on the finer
    /// side, looks past the coarse edge under the coarse surface, and the tooth covers that. Where
    /// every one of them lies above it, the finer surface hides the step from that side, so no
    /// tooth is made. <paramref name="vertices"/> is the whole grid (row length <paramref name="n"/>).
    /// </summary>
    private static Shape Skirt(Vector3[] vertices, int n, int x0, int z0, int x1, int z1, int stride)
    {
        // Round the edge counter-clockwise seen from above (south, east, north, west), so each
        // tooth's front faces out of the chunk; each side with its step along the grid.
        var skirt = new Shape();
        var down = new Vector3(0, -0.75f * stride, 0);
        void Side(int x, int z, int dx, int dz, int steps)
        {
            for (var k = 0; k < steps; k++, x += dx * stride, z += dz * stride)
            {
                var p0 = vertices[(z * n) + x];
                var p1 = vertices[((z + (dz * stride)) * n) + x + (dx * stride)];
                if (!MayShowSlit(vertices, n, x, z, dx, dz, stride))
                {
                    continue;
                }

                var a = skirt.Add(p0);
                var c = skirt.Add(p1);
                var q = skirt.Add(((p0 + p1) * 0.5f) + down);
                skirt.Triangle(a, c, q);
            }
        }

        Side(x0, z0, 1, 0, (x1 - x0) / stride);
        Side(x1, z0, 0, 1, (z1 - z0) / stride);
        Side(x1, z1, -1, 0, (x1 - x0) / stride);
        Side(x0, z1, 0, -1, (z1 - z0) / stride);
        return skirt;
    }

    /// <summary>
    /// Whether a grid vertex strictly between the corners of the edge step from (x, z) lies below
    /// the straight coarse edge, or within a millimetre above it (near enough in line that the
    /// rasteriser may leave pixels open along it).
    /// </summary>
    private static bool MayShowSlit(Vector3[] vertices, int n, int x, int z, int dx, int dz, int stride)
    {
        var h0 = vertices[(z * n) + x].Y;
        var h1 = vertices[((z + (dz * stride)) * n) + x + (dx * stride)].Y;
        for (var j = 1; j < stride; j++)
        {
            var chord = h0 + ((h1 - h0) * j / stride);
            if (vertices[((z + (dz * j)) * n) + x + (dx * j)].Y < chord + SlitMargin)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How far above a coarse edge a finer edge's vertices must all lie for the step to need no tooth.</summary>
    private const float SlitMargin = 0.001f;

    /// <summary>Metres (at the normal view distance) from a chunk's edge beyond which it is drawn at half resolution.</summary>
    public const float FarDistance = 26f;

    /// <summary>Metres (at the normal view distance) from a chunk's edge beyond which it is drawn at a quarter of the resolution, well into the haze.</summary>
    public const float DistantDistance = 56f;

    /// <summary>Adds the terrain's chunks under a new object named "Terrain" at the origin.</summary>
    public static SceneObject Create(Scene scene, TerrainData data, SceneObject? parent = null)
    {
        var root = scene.CreateObject("Terrain", parent);
        var material = MeshCache.Material("material/terrain", () => new Material("terrain"));
        for (var i = 0; i < data.Chunks.Length; i++)
        {
            var chunk = scene.CreateObject($"Chunk{i}", root);
            var r = ModelAssembly.Render(chunk, data.Chunks[i], material, ShadowCastingMode.Off);
            r.IsStatic = true;
            r.FarMesh = data.FarChunks[i];
            r.FarDistance = FarDistance;
            r.DistantMesh = data.DistantChunks[i];
            r.DistantDistance = DistantDistance;
        }

        return root;
    }

    /// <summary>Colour of the ground at a point with a facet normal.</summary>
    public static Color32 GroundColour(TerrainSettings s, Vector3 p, Vector3 normal)
    {
        var jitter = Math.Clamp(((Perlin.Noise(p.X * 0.12f, p.Z * 0.12f) - 0.5f) * 1.6f) + 0.5f + (0.25f * (Perlin.Noise(p.X * 0.7f, p.Z * 0.7f) - 0.5f)), 0f, 1f);
        var fine = Perlin.Noise(p.X * 4.1f, p.Z * 4.1f) - 0.5f;
        var slope = 1f - normal.Y;
        Color32 c;
        if (p.Y < s.WaterLevel + 0.35f)
        {
            c = Patterns.Mix(new Color32(206, 190, 138), new Color32(222, 206, 156), jitter);
        }
        else if (slope > 0.3f)
        {
            c = Patterns.Mix(new Color32(112, 108, 100), new Color32(140, 134, 122), jitter);
        }
        else
        {
            var grass = Patterns.Mix(new Color32(62, 110, 46), new Color32(118, 150, 62), jitter);
            var path = s.Path?.Invoke(p.X, p.Z) ?? 0f;
            c = path > 0.35f ? Patterns.Mix(grass, new Color32(150, 116, 76), Math.Clamp((path - 0.35f) * 3f, 0f, 1f)) : grass;
            if (p.Y < s.WaterLevel + 0.7f)
            {
                c = Patterns.Mix(c, new Color32(206, 190, 138), (s.WaterLevel + 0.7f - p.Y) / 0.35f);
            }
        }

        var f = 1f + (0.07f * fine);
        return new Color32((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255));
    }
}
