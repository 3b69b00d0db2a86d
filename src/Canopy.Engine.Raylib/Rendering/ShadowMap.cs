using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// A depth texture seen from the sun, covering a square around the part of the scene in front of
/// the camera. The square moves in whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D target;

    public ShadowMap(int size, float halfExtent)
    {
        Size = size;
        HalfExtent = halfExtent;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return;
        }

        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        target = new RenderTexture2D
        {
            Id = fbo,
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
            Texture = new Texture2D { Id = 0, Width = size, Height = size },
        };
        if (!Valid)
        {
            Dispose();
        }
    }

    /// <summary>How far behind the focus (toward the sun) casters are caught; the depth range is twice this.</summary>
    private const float DepthReach = 80f;

    public int Size { get; }

    /// <summary>The side of one texel in metres.</summary>
    public float TexelMetres => 2f * HalfExtent / Size;

    /// <summary>A distance along the light in the map's depth units (0..1 over the depth range).</summary>
    public float DepthUnits(float metres) => metres / ((DepthReach * 2f) - 1f);

    /// <summary>Half the side of the shadowed square in metres.</summary>
    public float HalfExtent { get; }

    public bool Valid { get; private set; }

    public Texture2D DepthTexture => target.Depth;

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection { get; private set; }

    public Frustum Volume { get; private set; }

    /// <summary>The point the square was last placed around, snapped to its texel grid.</summary>
    public Vector3 Focus { get; private set; }

    /// <summary>The framebuffer holding the depth (for copies between maps).</summary>
    public uint Framebuffer => target.Id;

    /// <summary>Places the square around <paramref name="focus"/>: the view and projection to draw casters with.</summary>
    public void Place(Vector3 focus, Vector3 sunDirection)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        const float depthReach = DepthReach;

        // Snap the focus to the texel grid in light space.
        var lightRot = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var lp = Vector3.Transform(focus, lightRot);
        var texel = 2f * HalfExtent / Size;
        lp.X = MathF.Floor(lp.X / texel) * texel;
        lp.Y = MathF.Floor(lp.Y / texel) * texel;
        Matrix4x4.Invert(lightRot, out var back);
        var snapped = Vector3.Transform(lp, back);
        Focus = snapped;

        View = Matrix4x4.CreateLookAt(snapped - (dir * depthReach), snapped, up);
        Projection = GlFrame.Orthographic(HalfExtent, HalfExtent, 1f, depthReach * 2f);
        ViewProjection = View * Projection;
        Volume = Frustum.FromViewProjection(ViewProjection);
    }

    /// <summary>Takes the placement of <paramref name="other"/> (same size), as when its depth is copied in.</summary>
    public void PlaceAs(ShadowMap other)
    {
        Focus = other.Focus;
        View = other.View;
        Projection = other.Projection;
        ViewProjection = other.ViewProjection;
        Volume = other.Volume;
    }

    /// <summary>Makes the map the drawing target, cleared when a new map starts.</summary>
    public void Begin(bool clear)
    {
        BeginTextureMode(target);
        Rlgl.Viewport(0, 0, Size, Size);
        if (clear)
        {
            Rlgl.ClearScreenBuffers();
        }
    }

    public void End() => EndTextureMode();

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Depth.Id);
            target = default;
        }

        Valid = false;
    }
}
