using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Issues the 3D passes' draws straight through rlgl, changing GL state only where it differs
/// from the last draw. A software driver re-validates every state change at the next draw
/// (program, textures, uniform blocks, culling), and raylib's own mesh calls change all of it
/// around every draw: they bind the program, upload every matrix, bind and unbind each texture
/// and make a new instance buffer per instanced call. Here the program, the textures, the cull
/// mode and each uniform stay until a draw needs another value, and instanced draws share one
/// instance buffer. Between <see cref="Begin"/> and <see cref="End"/> nothing else may draw;
/// <see cref="End"/> leaves GL as raylib's own drawing expects it.
/// </summary>
internal sealed unsafe class DrawPath : IDisposable
{
    /// <summary>The attribute slot of the per-instance matrix (four slots from here), as the instanced shaders declare it.</summary>
    public const uint InstanceSlot = 12;

    private const int FloatType = 0x1406;
    private const int Vec4Uniform = (int)ShaderUniformDataType.Vec4;
    private const int IntUniform = (int)ShaderUniformDataType.Int;
    private const uint Unknown = uint.MaxValue;
    private const int ShadowUnit = 1;

    private static readonly Matrix4x4 Identity = Matrix4x4.Identity;

    private DrawProgram? program;
    private uint albedo = Unknown;
    private uint shadow = Unknown;
    private int unit = -1;
    private int cull = -1;
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Matrix4x4 viewProjection;
    private uint instances;
    private int instanceCapacity;

    /// <summary>Starts a pass with the camera's view and projection (System.Numerics layout); every cached state is forgotten.</summary>
    public void Begin(in Matrix4x4 viewMatrix, in Matrix4x4 projectionMatrix)
    {
        // What raylib has batched so far goes out first: it sets state of its own.
        Rlgl.DrawRenderBatchActive();
        view = GlFrame.ToRaylib(viewMatrix);
        projection = GlFrame.ToRaylib(projectionMatrix);

        // Raylib's own product, so draws here match draws through its mesh calls bit for bit.
        viewProjection = Raymath.MatrixMultiply(view, projection);
        program = null;
        albedo = shadow = Unknown;
        unit = cull = -1;
    }

    /// <summary>Leaves GL as raylib expects it: no program, vertex array or textures bound, unit 0 active, back faces culled.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (shadow != Unknown)
        {
            Rlgl.ActiveTextureSlot(ShadowUnit);
            Rlgl.DisableTexture();
        }

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        SetCulling(false, false);
        program = null;
    }

    /// <summary>Makes <paramref name="p"/> the bound program (for setting its uniforms); a no-op when it already is.</summary>
    public void Use(DrawProgram p)
    {
        if (ReferenceEquals(p, program))
        {
            return;
        }

        Rlgl.EnableShader(p.Id);
        program = p;
        if (!p.Prepared)
        {
            p.Prepared = true;
            var zero = 0;
            var one = ShadowUnit;
            if (p.Albedo >= 0)
            {
                Rlgl.SetUniform(p.Albedo, &zero, IntUniform, 1);
            }

            if (p.ShadowMap >= 0)
            {
                Rlgl.SetUniform(p.ShadowMap, &one, IntUniform, 1);
            }
        }
    }

    /// <summary>Sets the bound program's colour (raylib's 8-bit material colour, as its mesh calls upload it).</summary>
    public void SetColor(Color c)
    {
        var p = program!;
        var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (p.Color >= 0 && v != p.LastColor)
        {
            p.LastColor = v;
            Rlgl.SetUniform(p.Color, &v, Vec4Uniform, 1);
        }
    }

    /// <summary>The texture the albedo sampler reads (unit 0).</summary>
    public void BindAlbedo(uint texture)
    {
        if (texture != albedo)
        {
            albedo = texture;
            Bind(0, texture);
        }
    }

    /// <summary>The shadow map the lit programs read (its own unit).</summary>
    public void BindShadowMap(uint texture)
    {
        if (texture != shadow)
        {
            shadow = texture;
            Bind(ShadowUnit, texture);
        }
    }

    /// <summary>Something else has bound textures (an upload binds on the active unit): the pass's own are bound again when next needed.</summary>
    public void TexturesChanged()
    {
        albedo = Unknown;
        unit = -1;
        if (shadow != Unknown)
        {
            Bind(ShadowUnit, shadow);
        }
    }

    /// <summary>Which faces are dropped: none, the back ones, or (for a mirroring transform) the front ones as GL sees them.</summary>
    public void SetCulling(bool doubleSided, bool mirrored)
    {
        var wanted = doubleSided ? 0 : mirrored ? 2 : 1;
        if (wanted == cull)
        {
            return;
        }

        if (wanted == 0)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            if (cull != 1 && cull != 2)
            {
                Rlgl.EnableBackfaceCulling();
            }

            Rlgl.SetCullFace(wanted == 2 ? 0 : 1);
        }

        cull = wanted;
    }

    /// <summary>Draws a mesh whose vertices are already in world space (merged chunks).</summary>
    public void DrawWorld(DrawProgram p, in RlMesh mesh)
    {
        UseWorld(p);
        Rlgl.EnableVertexArray(mesh.VaoId);
        DrawElements(mesh, 0);
    }

    /// <summary>Draws <paramref name="indexCount"/> of a world-space mesh's (16-bit) indices from <paramref name="firstIndex"/> on.</summary>
    public void DrawWorld(DrawProgram p, in RlMesh mesh, int firstIndex, int indexCount)
    {
        UseWorld(p);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    /// <summary>Draws index ranges of one vertex array in world space (merged chunks sharing an arena) in one call.</summary>
    public void DrawWorld(DrawProgram p, uint vertexArray, DrawRanges ranges)
    {
        UseWorld(p);
        Rlgl.EnableVertexArray(vertexArray);
        ranges.Draw();
    }

    /// <summary>Draws a range of 16-bit indexed triangles from a vertex array whose vertices are already in world space (a <see cref="WorldBatch"/>).</summary>
    public void DrawWorld(DrawProgram p, uint vertexArray, int firstIndex, int indexCount)
    {
        UseWorld(p);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
    }

    /// <summary>Draws a mesh at a world transform (System.Numerics layout).</summary>
    public void Draw(DrawProgram p, in RlMesh mesh, in Matrix4x4 world)
    {
        Use(p);
        var model = GlFrame.ToRaylib(world);
        p.ModelIsIdentity = false;
        SetMatrix(p.Model, model);
        if (p.Normal >= 0)
        {
            SetMatrix(p.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }

        SetMvp(p, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        Rlgl.EnableVertexArray(mesh.VaoId);
        DrawElements(mesh, 0);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh, one per world transform (System.Numerics
    /// layout, which is the column order the shader's per-instance matrix reads).
    /// </summary>
    public void DrawInstanced(DrawProgram p, in RlMesh mesh, Matrix4x4[] worlds, int count)
    {
        Use(p);
        SetMvp(p, viewProjection);
        var bytes = count * sizeof(Matrix4x4);
        if (bytes > instanceCapacity)
        {
            Grow(bytes);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        fixed (Matrix4x4* data = worlds)
        {
            // Binds the buffer too, for the attribute pointers below.
            Rlgl.UpdateVertexBuffer(instances, data, bytes, 0);
        }

        // Points the mesh's vertex array at the shared buffer. Setting the same pointers again is
        // cheap (the driver compares), and a vertex array's id may be a new mesh's since last time.
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(InstanceSlot + i);
            Rlgl.SetVertexAttribute(InstanceSlot + i, 4, FloatType, false, sizeof(Matrix4x4), (int)(i * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(InstanceSlot + i, 1);
        }

        DrawElements(mesh, count);
    }

    public void Dispose()
    {
        if (instances != 0)
        {
            Rlgl.UnloadVertexBuffer(instances);
            instances = 0;
            instanceCapacity = 0;
        }
    }

    private void UseWorld(DrawProgram p)
    {
        Use(p);
        if (!p.ModelIsIdentity)
        {
            p.ModelIsIdentity = true;
            SetMatrix(p.Model, Identity);
            SetMatrix(p.Normal, Identity);
        }

        SetMvp(p, viewProjection);
    }

    private static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0)
        {
            Rlgl.SetUniformMatrix(loc, m);
        }
    }

    private static void SetMvp(DrawProgram p, in Matrix4x4 mvp)
    {
        if (mvp != p.LastMvp)
        {
            p.LastMvp = mvp;
            Rlgl.SetUniformMatrix(p.Mvp, mvp);
        }
    }

    private static void DrawElements(in RlMesh mesh, int count)
    {
        if (mesh.Indices != null)
        {
            if (count > 0)
            {
                Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
            }
            else
            {
                Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
            }
        }
        else if (count > 0)
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }

    private void Bind(int slot, uint texture)
    {
        if (slot != unit)
        {
            unit = slot;
            Rlgl.ActiveTextureSlot(slot);
        }

        Rlgl.EnableTexture(texture);
    }

    private void Grow(int bytes)
    {
        if (instances != 0)
        {
            Rlgl.UnloadVertexBuffer(instances);
        }

        instanceCapacity = Math.Max(bytes, instanceCapacity * 2);
        instances = Rlgl.LoadVertexBuffer(null, instanceCapacity, true);
    }
}
