using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Placement matrices for shapes: scale, then rotate (Euler degrees), then move.</summary>
public static class Place
{
    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position, float scale) => At(position, new Vector3(scale));

    public static Matrix4x4 At(Vector3 position, Vector3 scale, Vector3 eulerDegrees) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    /// <summary>Mirrors a placement to the other side (x → −x); the builder keeps the faces looking out.</summary>
    public static Matrix4x4 Mirrored(Matrix4x4 placement) => placement * Matrix4x4.CreateScale(-1, 1, 1);
}
