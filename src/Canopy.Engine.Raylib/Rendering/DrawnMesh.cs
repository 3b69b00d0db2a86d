using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>One opaque colour draw of a frame: the mesh, its world pose (System.Numerics layout) and its material tint.</summary>
public readonly record struct DrawnMesh(Mesh Mesh, Matrix4x4 World, Color Tint);
