using System.Numerics;
using Canopy.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics;

/// <summary>
/// A static triangle mesh (terrain, walls) in the object's local frame, scaled by its lossy scale.
/// It always has a static body of its own, even under a <see cref="Rigidbody"/>; moved by code it
/// follows like any static collider.
/// <para>
/// Winding: a triangle (a, b, c) faces the side from which its corners run clockwise, i.e. its
/// normal is (b − a) × (c − a). For a height grid with vertex index i = z·N + x the triangles
/// (i, i+N, i+1) and (i+1, i+N, i+N+1) face +Y. Ray casts only hit the front faces, and bodies that
/// reach a back face fall through, so build meshes with their front toward the world. Sphere casts
/// hit both sides. Degenerate triangles are dropped.
/// </para>
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];
    private Vector3 builtScale;

    /// <summary>The mesh's vertices (local units). Call <see cref="SetMesh"/> to change them.</summary>
    public IReadOnlyList<Vector3> Vertices => vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    internal override bool OwnBodyOnly => true;

    /// <summary>Sets the triangles; the arrays are kept, not copied.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Length % 3 != 0)
        {
            throw new ArgumentException("The index count must be a multiple of 3.", nameof(meshIndices));
        }

        foreach (var i in meshIndices)
        {
            if ((uint)i >= (uint)meshVertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(meshIndices), i, "An index points past the vertex array.");
            }
        }

        vertices = meshVertices;
        indices = meshIndices;
        GeometryChanged();
    }

    internal override void BuildShapes(in ShapeFrame frame)
    {
        builtScale = frame.Scale;
        if (indices.Length == 0)
        {
            return;
        }

        var scaled = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            scaled[i] = (vertices[i] * frame.Scale).ToJ();
        }

        var mesh = new TriangleMesh(scaled, indices, ignoreDegenerated: true);
        var count = mesh.Indices.Length;
        Shapes.Capacity = Math.Max(Shapes.Capacity, count);
        for (var i = 0; i < count; i++)
        {
            Shapes.Add(new ColliderTriangle(this, mesh, i, IsTrigger));
        }
    }

    internal override ShapeUpdate UpdateShapes(in ShapeFrame frame) =>
        frame.Scale == builtScale ? ShapeUpdate.Unchanged : ShapeUpdate.Rebuild;
}
