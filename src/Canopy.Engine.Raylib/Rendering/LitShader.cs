using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>The frame's light, fog and shadow values shared by every lit draw.</summary>
internal struct FrameLighting
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 SkyAmbient;
    public Vector3 GroundAmbient;
    public Vector3 ViewPosition;
    public Vector3 HazeColor;
    public Vector2 HazeRange;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public bool FogOn;
    public bool ShadowOn;
    public float ShadowTexel;

    /// <summary>Depth bias in the map's depth units, and the normal offset of the lookup in metres.</summary>
    public float ShadowBias;
    public float ShadowNormalOffset;

    /// <summary>The view distance's share: fade distances baked into merged props scale with it.</summary>
    public float FadeScale;

    /// <summary>Engine world to shadow-map clip space (System.Numerics layout).</summary>
    public Matrix4x4 LightViewProjection;
}

/// <summary>
/// One lit shader program (plain or instanced; smooth, or flat for welded faceted meshes) with its
/// uniform locations and the switch values last set.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int sunDirection, sunColor, skyAmbient, groundAmbient, viewPos, hazeColor, hazeRange, fogColor, fogRange, fogOn, shadowOn, shadowTexel, shadowBias, shadowNormalOffset, fadeScale, unlit, twoSided, textured, receive, lightVp, fade;
    private float currentReceive = -1;
    private float currentTextured = -1;
    private float currentUnlit = -1;
    private float currentTwoSided = -1;
    private float currentFade = -1;

    public LitShader(bool instanced, bool flat)
    {
        Shader = LoadShaderFromMemory(ShaderSources.LitVertex(instanced, flat), ShaderSources.LitFragment(flat));
        Valid = IsShaderValid(Shader);
        Shader.Locs[(int)ShaderLocationIndex.VectorView] = GetShaderLocation(Shader, "viewPos");
        Program = new DrawProgram(Shader, instanced) { ShadowMap = GetShaderLocation(Shader, "shadowMap") };
        sunDirection = GetShaderLocation(Shader, "sunDirection");
        sunColor = GetShaderLocation(Shader, "sunColor");
        skyAmbient = GetShaderLocation(Shader, "skyAmbient");
        groundAmbient = GetShaderLocation(Shader, "groundAmbient");
        viewPos = Shader.Locs[(int)ShaderLocationIndex.VectorView];
        hazeColor = GetShaderLocation(Shader, "hazeColor");
        hazeRange = GetShaderLocation(Shader, "hazeRange");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogRange = GetShaderLocation(Shader, "fogRange");
        fogOn = GetShaderLocation(Shader, "fogOn");
        shadowOn = GetShaderLocation(Shader, "shadowOn");
        shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        shadowBias = GetShaderLocation(Shader, "shadowBias");
        shadowNormalOffset = GetShaderLocation(Shader, "shadowNormalOffset");
        fadeScale = GetShaderLocation(Shader, "fadeScale");
        unlit = GetShaderLocation(Shader, "unlit");
        twoSided = GetShaderLocation(Shader, "twoSided");
        textured = GetShaderLocation(Shader, "textured");
        receive = GetShaderLocation(Shader, "receive");
        lightVp = GetShaderLocation(Shader, "lightViewProjection");
        fade = GetShaderLocation(Shader, "fade");
        currentFade = 1f;
        SetShaderValue(Shader, fade, 1f, ShaderUniformDataType.Float);
    }

    public Shader Shader;

    public DrawProgram Program { get; }

    public bool Valid { get; }

    /// <summary>Sets the frame's light, fog and shadow values (outside a <see cref="DrawPath"/> pass: it binds the program itself).</summary>
    public void SetFrame(in FrameLighting f)
    {
        Set(sunDirection, f.SunDirection);
        Set(sunColor, f.SunColor);
        Set(skyAmbient, f.SkyAmbient);
        Set(groundAmbient, f.GroundAmbient);
        Set(viewPos, f.ViewPosition);
        Set(hazeColor, f.HazeColor);
        SetShaderValue(Shader, hazeRange, f.HazeRange, ShaderUniformDataType.Vec2);
        Set(fogColor, f.FogColor);
        SetShaderValue(Shader, fogRange, f.FogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, fogOn, f.FogOn ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowOn, f.ShadowOn ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowTexel, f.ShadowTexel, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowBias, f.ShadowBias, ShaderUniformDataType.Float);
        SetShaderValue(Shader, shadowNormalOffset, f.ShadowNormalOffset, ShaderUniformDataType.Float);
        SetShaderValue(Shader, fadeScale, f.FadeScale, ShaderUniformDataType.Float);
        SetShaderValueMatrix(Shader, lightVp, GlFrame.ToRaylib(f.LightViewProjection));
    }

    /// <summary>Binds the program in <paramref name="path"/> and sets one draw's surface: colour, texture and the shader's switches.</summary>
    public void SetSurface(DrawPath path, Canopy.Engine.Rendering.Material? m, Texture2D texture, bool receiveShadows)
    {
        path.Use(Program);
        var c = (m?.Color ?? Canopy.Engine.Core.Color.White).Clamped();
        path.SetColor(new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        var tx = m?.MainTexture is not null ? 1f : 0f;

        // A plain-colour surface never samples its texture: whatever is bound may stay.
        if (tx > 0f)
        {
            path.BindAlbedo(texture.Id);
        }

        Set(textured, ref currentTextured, tx);
        Set(receive, ref currentReceive, receiveShadows ? 1f : 0f);
        Set(unlit, ref currentUnlit, m is { Unlit: true } ? 1f : 0f);
        Set(twoSided, ref currentTwoSided, m is { DoubleSided: true } ? 1f : 0f);
    }

    /// <summary>The share of the surface's pixels drawn (1 all, see <c>MeshRenderer.Fade</c>); kept until changed.</summary>
    public void SetFade(DrawPath path, float share)
    {
        path.Use(Program);
        Set(fade, ref currentFade, share);
    }

    public void Dispose() => UnloadShader(Shader);

    /// <summary>Sets a float of the bound program when it changed.</summary>
    private static void Set(int loc, ref float current, float value)
    {
        if (value != current)
        {
            current = value;
            Rlgl.SetUniform(loc, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private void Set(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
}

/// <summary>The depth-only program of the shadow pass.</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    private readonly int viewPos;
    private readonly int fadeScale;

    public DepthShader(bool instanced)
    {
        Shader = LoadShaderFromMemory(ShaderSources.DepthVertex(instanced), ShaderSources.DepthFragment);
        viewPos = GetShaderLocation(Shader, "viewPos");
        fadeScale = GetShaderLocation(Shader, "fadeScale");
        Program = new DrawProgram(Shader, instanced);
    }

    public Shader Shader;

    public DrawProgram Program { get; }

    /// <summary>The camera, for the fade of merged small props, which shrink in the shadow pass as they do in colour.</summary>
    public void SetFrame(Vector3 camera, float fade)
    {
        if (viewPos >= 0)
        {
            SetShaderValue(Shader, viewPos, camera, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, fadeScale, fade, ShaderUniformDataType.Float);
        }
    }

    public void Dispose() => UnloadShader(Shader);
}
