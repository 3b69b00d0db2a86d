using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// One opaque colour draw of a frame: the mesh, its world pose (System.Numerics layout), its
/// material tint, and the part of its indices drawn (<paramref name="IndexCount"/> −1: all).
/// </summary>
public readonly record struct DrawnMesh(Mesh Mesh, Matrix4x4 World, Color Tint, int FirstIndex = 0, int IndexCount = -1);
