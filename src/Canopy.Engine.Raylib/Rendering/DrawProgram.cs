using System.Numerics;
using Raylib_cs;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// A shader program as <see cref="DrawPath"/> drives it: the locations of the uniforms every
/// draw may set, and the values last uploaded to them. Uniforms are program state, so the values
/// hold between binds and an upload is skipped when the value is already there.
/// </summary>
internal sealed class DrawProgram
{
    /// <param name="instanced">The program reads its model matrix per instance, not from a uniform.</param>
    public DrawProgram(Shader shader, bool instanced)
    {
        Id = shader.Id;
        unsafe
        {
            Mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            Model = instanced ? -1 : shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            Normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            Color = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            Albedo = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        }
    }

    public uint Id { get; }

    public int Mvp { get; }

    /// <summary>The model matrix uniform; -1 for instanced programs (their model is a per-instance attribute).</summary>
    public int Model { get; }

    public int Normal { get; }

    public int Color { get; }

    /// <summary>The albedo sampler (texture unit 0).</summary>
    public int Albedo { get; }

    /// <summary>The shadow-map sampler, when the program reads one.</summary>
    public int ShadowMap { get; init; } = -1;

    /// <summary>Whether the samplers have been pointed at their texture units.</summary>
    internal bool Prepared;

    /// <summary>Whether the model and normal matrices hold the identity (merged chunks are drawn in world space).</summary>
    internal bool ModelIsIdentity;

    // NaN until first uploaded: compares unequal to every value.
    internal Matrix4x4 LastMvp = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    internal Vector4 LastColor = new(float.NaN);
}
