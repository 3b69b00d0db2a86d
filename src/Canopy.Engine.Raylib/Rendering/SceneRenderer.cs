using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = Canopy.Engine.Rendering.Camera;
using EngineColor = Canopy.Engine.Core.Color;
using EngineMesh = Canopy.Engine.Rendering.Mesh;
using Material = Canopy.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// Draws a scene's 3D content through its main camera: a gradient sky, a sun shadow map, merged
/// static geometry, instanced repeated meshes, transparent surfaces back to front, fog and haze,
/// and development lines. Everything stays in engine coordinates up to the view matrix.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>Copies of a mesh from which one instanced draw replaces plain ones (an instanced draw costs about what a plain one does).</summary>
    private const int InstancingThreshold = 2;

    /// <summary>The most vertices of one group (a mesh's copies) written into a batch (see <see cref="Batchable"/>).</summary>
    private const int BatchedVertices = 1024;

    /// <summary>Casters smaller than this (bounding radius, metres) cast only within <see cref="SmallCasterDistance"/>.</summary>
    private const float SmallCaster = StaticBatcher.SmallCaster;
    private const float SmallCasterDistance = 22f;

    /// <summary>Blob shadows are drawn this far (at the normal view distance); beyond, the haze hides them.</summary>
    private const float BlobDistance = 40f;
    private static readonly Material DefaultMaterial = new("default") { Color = new EngineColor(0.8f, 0.8f, 0.8f) };
    private static readonly Comparison<TransparentDraw> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly GpuResources gpu = new();
    private readonly DrawPath path = new();
    private readonly StaticBatcher statics;
    private readonly InstanceGroups colorGroups = new();
    private readonly InstanceGroups shadowGroups = new();
    private readonly WorldBatch colorBatch = new(positionsOnly: false);
    private readonly WorldBatch shadowBatch = new(positionsOnly: true);
    private readonly List<TransparentDraw> transparent = [];
    private readonly List<FadedDraw> faded = [];
    /// <summary>Per chunk group, the ranges of this frame's colour multi-draw (see <see cref="DrawChunkGroups"/>).</summary>
    private readonly List<DrawRanges> colorRanges = [];
    /// <summary>The shadow pass's merged casters: one-sided, then two-sided.</summary>
    private readonly DrawRanges[] shadowRanges = [new(), new()];
    private readonly InstanceGroups blobGroup = new();
    private readonly EngineMesh blobMesh = BlobMesh();
    private readonly Material blobMaterial = new("blob shadow") { Unlit = true, Transparent = true };
    /// <summary>The lit programs: plain, plain flat, instanced, instanced flat (see <see cref="Lit"/>).</summary>
    private readonly LitShader[] lits;
    private readonly DepthShader depth;
    private readonly DepthShader depthInstanced;
    private readonly bool shadowsAllowed;
    private readonly bool stretchCopyAvailable;
    private bool stretchByCopy;
    private RenderTexture2D sceneTarget;
    private Scene? scene;
    private (float Distance, int Index)[] chunkOrder = new (float, int)[16];
    private long[] chunkKeys = new long[16];
    private int[] groupOrder = new int[16];
    /// <summary>Per place in the gathered list, the colour and shadow groups its renderer joined last frame (see <see cref="InstanceGroups.Add(ref InstanceGroups.Group?, EngineMesh, Material, in Matrix4x4, bool, bool, bool)"/>).</summary>
    private InstanceGroups.Group?[] colorHints = new InstanceGroups.Group?[256];
    private InstanceGroups.Group?[] shadowHints = new InstanceGroups.Group?[256];
    private int rangesMerge = -1;
    private readonly ColorCandidates candidates = new();
    private float viewScale = 1f;
    private int framesInScene;
    private int preparedMerge = -1;
    private int flushedAt;

    /// <param name="shadows">Whether sun shadow maps may be used at all; they are made on first use.</param>
    public SceneRenderer(bool shadows = true)
    {
        lits = [new LitShader(false, false), new LitShader(false, true), new LitShader(true, false), new LitShader(true, true)];
        statics = new StaticBatcher(GlMultiDraw.Load());
        depth = new DepthShader(false);
        depthInstanced = new DepthShader(true);
        shadowsAllowed = shadows;
        stretchByCopy = stretchCopyAvailable = GlBlit.Load();
        GlFlush.Load();
    }

    public RenderStats Stats { get; } = new();

    /// <summary>False once the driver has refused a shadow map (or shadows were not allowed): blob shadows are drawn instead.</summary>
    public bool ShadowsAvailable => shadowsAllowed && !shadowsFailed;

    /// <summary>The player's drawing choices.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Default;

    /// <summary>The camera pose and projection of the last drawn frame, for markers over 3D points.</summary>
    public Matrix4x4 LastViewProjection { get; private set; }

    public bool HasCamera { get; private set; }

    internal GpuResources Resources => gpu;

    internal StaticBatcher Statics => statics;

    /// <summary>Whether small moving meshes are drawn in batches (<see cref="WorldBatch"/>); off, each group is drawn as before.</summary>
    internal bool Batching { get; set; } = true;

    /// <summary>
    /// Whether a scene drawn below full scale reaches the window by a framebuffer copy (where the
    /// driver has one); off, as a textured quad through the 2D batch. Both take the nearest texel.
    /// </summary>
    internal bool StretchByCopy
    {
        get => stretchByCopy;
        set => stretchByCopy = value && stretchCopyAvailable;
    }

    /// <summary>Whether the sky is drawn after the opaque scene, behind it (<see cref="DrawSky"/>); off, first, under it, as before (the same pixels).</summary>
    internal bool SkyBehindScene { get; set; } = true;

    /// <summary>
    /// The colour triangles after which the driver is handed what is queued (<see cref="GlFlush"/>),
    /// so its pixel threads fill the near scenery while the rest is still going out; 0 never.
    /// About 6,000 measured best here: a level's frame 9–15% shorter, the menu's (7,000) the same.
    /// </summary>
    internal int FlushEvery { get; set; } = 6000;

    /// <summary>When set, the next frame's opaque colour draws are listed here (then it is cleared).</summary>
    internal List<DrawnMesh>? Capture { get; set; }

    /// <summary>Draws the 3D part of a frame into the current target (the window's back buffer).</summary>
    public void Draw(Scene current, int width, int height, Vector3 cameraOffset, bool devLines)
    {
        if (!ReferenceEquals(current, scene))
        {
            SwitchScene(current);
        }

        Stats.Reset();
        flushedAt = 0;
        var cam = EngineCamera.Main(current);
        HasCamera = cam is not null;
        var settings = current.Render;
        if (cam is null)
        {
            ClearBackground(ToRl(settings.SkyHorizon));
            return;
        }

        var quality = Quality;
        viewScale = quality.ViewScale;
        var camPos = cam.Transform.Position + cameraOffset;
        var camRot = cam.Transform.Rotation;
        var aspect = width / (float)Math.Max(1, height);
        var near = Math.Max(0.01f, cam.NearClip);
        var far = Math.Max(near + 0.1f, cam.FarClip * viewScale);
        var view = GlFrame.View(camPos, camRot);
        var proj = GlFrame.Perspective(Math.Clamp(cam.FieldOfView, 1f, 170f), aspect, near, far);
        var viewProj = view * proj;
        LastViewProjection = viewProj;
        var frustum = Frustum.FromViewProjection(viewProj);

        var renderers = current.ComponentsOfType(typeof(MeshRenderer));
        // A scene's first frame goes out as soon as it can: the scenery is drawn unmerged and the
        // shadow maps wait, since a new map is not shown before its second frame anyway. The
        // merge and the first map follow on the next frames.
        var first = framesInScene++ == 0;
        if (!first)
        {
            statics.Update(current, renderers, gpu);
            if (preparedMerge != statics.Rebuilds)
            {
                preparedMerge = statics.Rebuilds;
                PrepareGroups(statics.Unmerged ?? renderers);
            }
        }

        Stats.StaticChunks = statics.Chunks.Count;
        Stats.StaticRebuilds = statics.Rebuilds;
        Stats.MaskedMembers = statics.Masked;

        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var useShadows = !first && PrepareShadowMaps(quality.Shadows);
        var blobs = quality.Shadows == ShadowQuality.Off || !ShadowsAvailable;
        ChooseBands(camPos);
        depth.SetFrame(camPos, viewScale);

        var casting = BeginShadows(useShadows, camPos, forward, settings.SunDirection, quality.Shadows, out var shadowVolume);
        Gather(renderers, camPos, frustum, casting, shadowVolume, blobs);
        EndShadows(useShadows, casting, camPos, quality.Shadows);

        var scaled = BeginSceneTarget(quality.RenderScale, width, height);
        var drawWidth = scaled ? sceneTarget.Texture.Width : width;
        var drawHeight = scaled ? sceneTarget.Texture.Height : height;

        var shadowsReady = useShadows && shadowReady;
        var lighting = Lighting(settings, camPos, shadowsReady);
        foreach (var program in lits)
        {
            program.SetFrame(lighting);
        }
        Stats.ShadowMapActive = shadowsReady;

        ClearBackground(ToRl(settings.FogEnabled ? settings.FogColor : settings.SkyHorizon));

        Begin3D(view, proj);
        if (!SkyBehindScene)
        {
            DrawSky(settings, camPos, camRot, cam.FieldOfView, drawWidth, drawHeight, view, proj);
        }

        var shadowTexture = shadowsReady ? shadowMap!.DepthTexture.Id : gpu.White.Id;
        path.Begin(view, proj);
        path.BindShadowMap(shadowTexture);
        DrawColorPass(frustum, camPos);
        path.End();
        FlushIfDue(Stats.Triangles);

        // The sky goes behind the opaque scene rather than under it: the depth test then spares
        // the pixels the scene covers, which a software rasteriser would shade and blend twice.
        if (SkyBehindScene)
        {
            DrawSky(settings, camPos, camRot, cam.FieldOfView, drawWidth, drawHeight, view, proj);
        }

        path.Begin(view, proj);
        path.BindShadowMap(shadowTexture);
        DrawTransparent();
        if (blobs)
        {
            DrawBlobs();
        }

        path.End();
        if (devLines)
        {
            DrawDevLines(current);
        }

        EndMode3D();
        if (scaled)
        {
            EndSceneTarget(width, height);
        }

        Capture = null;
    }

    /// <summary>Projects a world point to window pixels; false when it is behind the camera.</summary>
    public bool WorldToScreen(Vector3 world, int width, int height, out Vector2 pixel, out bool inFront)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), LastViewProjection);
        inFront = clip.W > 1e-4f;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        if (!inFront)
        {
            ndc = -ndc;
        }

        pixel = new Vector2((ndc.X * 0.5f + 0.5f) * width, (0.5f - (ndc.Y * 0.5f)) * height);
        return inFront && ndc.X >= -1 && ndc.X <= 1 && ndc.Y >= -1 && ndc.Y <= 1;
    }

    public void Dispose()
    {
        statics.Clear(gpu);
        gpu.Dispose();
        path.Dispose();
        colorBatch.Dispose();
        shadowBatch.Dispose();
        if (sceneTarget.Id != 0)
        {
            UnloadRenderTexture(sceneTarget);
        }

        foreach (var program in lits)
        {
            program.Dispose();
        }
        depth.Dispose();
        depthInstanced.Dispose();
        DisposeShadowMaps();
    }

    private static RlColor ToRl(EngineColor c)
    {
        var k = c.Clamped();
        return new RlColor((byte)(k.R * 255), (byte)(k.G * 255), (byte)(k.B * 255), (byte)(k.A * 255));
    }

    private static Vector3 Rgb(EngineColor c)
    {
        var k = c.Clamped();
        return new Vector3(k.R, k.G, k.B);
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 proj)
    {
        // BeginMode3D keeps raylib's matrix stack balanced; the matrices are then replaced by ours.
        BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(view));
    }

    /// <summary>Picks, for every cell of merged chunks with levels of detail, the level to show.</summary>
    private void ChooseBands(Vector3 camPos)
    {
        var cells = statics.LodCells;
        var byMember = statics.MemberLevels;
        for (var i = 0; i < cells.Count; i++)
        {
            cells[i].Update(camPos, viewScale, byMember);
        }
    }

    /// <summary>Whether a merged chunk is drawn at all from here (its band and distance).</summary>
    private bool InBand(in StaticBatcher.ChunkView c, Vector3 camPos) => !c.AllMasked && c.Band switch
    {
        StaticBatcher.Band.All => true,
        _ => (c.Lod!.Shown & (1 << c.Level)) != 0,
    };

    /// <summary>Below full scale, the 3D scene goes into a smaller texture that is then stretched over the window.</summary>
    private bool BeginSceneTarget(float scale, int width, int height)
    {
        if (scale >= 0.999f)
        {
            return false;
        }

        var w = Math.Max(1, (int)(width * scale));
        var h = Math.Max(1, (int)(height * scale));
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
        {
            if (sceneTarget.Id != 0)
            {
                UnloadRenderTexture(sceneTarget);
            }

            sceneTarget = LoadRenderTexture(w, h);
            SetTextureFilter(sceneTarget.Texture, TextureFilter.Point);
        }

        BeginTextureMode(sceneTarget);
        return true;
    }

    private void EndSceneTarget(int width, int height)
    {
        EndTextureMode();
        var t = sceneTarget.Texture;
        if (stretchByCopy)
        {
            // The copy takes the driver's own blit path, which on a software rasteriser fills the
            // window sooner than a blended textured quad. It counts framebuffer pixels, which a
            // high-density display has more of than window units.
            GlBlit.StretchToWindow(sceneTarget.Id, t.Width, t.Height, GetRenderWidth(), GetRenderHeight());
            return;
        }

        // Render textures are stored bottom-up.
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
    }

    private void SwitchScene(Scene next)
    {
        statics.Clear(gpu);
        colorGroups.Clear();
        shadowGroups.Clear();
        Array.Clear(colorHints);
        Array.Clear(shadowHints);
        candidates.Forget();
        gpu.ReleaseAll();
        ForgetShadows();
        framesInScene = 0;
        preparedMerge = -1;
        scene = next;
    }

    private FrameLighting Lighting(RenderSettings s, Vector3 camPos, bool shadows)
    {
        var ambient = Rgb(s.Ambient);
        var top = Rgb(s.SkyTop);
        var horizon = Rgb(s.SkyHorizon);
        var sunDir = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        return new FrameLighting
        {
            SunDirection = sunDir,
            SunColor = Rgb(s.SunColor),
            SkyAmbient = (ambient * 0.8f) + (top * 0.25f),
            GroundAmbient = ambient * new Vector3(0.62f, 0.58f, 0.5f),
            ViewPosition = camPos,
            HazeColor = horizon,
            HazeRange = new Vector2(s.HazeStart * viewScale, Math.Max(s.HazeStart + 0.1f, s.HazeEnd) * viewScale),
            FadeScale = viewScale,
            FogColor = Rgb(s.FogColor),
            FogRange = new Vector2(s.FogStart, Math.Max(s.FogStart + 0.1f, s.FogEnd)),
            FogOn = s.FogEnabled,
            ShadowOn = shadows,
            ShadowTexel = shadows ? 1f / shadowMap!.Size : 0f,
            ShadowBias = shadows ? shadowMap!.DepthUnits(0.03f) : 0f,
            ShadowNormalOffset = shadows ? 1.5f * shadowMap!.TexelMetres : 0f,
            LightViewProjection = shadows ? shadowMap!.ViewProjection : Matrix4x4.Identity,
        };
    }

    /// <summary>
    /// Uploads every level of detail of every drawer on its own and makes the colour and shadow
    /// groups it may join, with room for all of them: so no frame in play uploads a mesh or makes
    /// or grows a group (see <see cref="InstanceGroups.Prepare"/>). Keys follow <see cref="Gather"/>'s.
    /// </summary>
    private void PrepareGroups(IReadOnlyList<Component> renderers)
    {
        colorGroups.BeginPrepare();
        shadowGroups.BeginPrepare();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { } near } r || statics.IsMerged(r))
            {
                continue;
            }

            var material = r.Material ?? DefaultMaterial;
            var s = r.Transform.LossyScale;
            var mirrored = s.X * s.Y * s.Z < 0;
            var twoSidedCaster = material.DoubleSided || r.ShadowCastingMode == ShadowCastingMode.TwoSided;
            EngineMesh? lastCaster = null;
            for (var level = 0; level < 3; level++)
            {
                if ((level == 0 ? near : level == 1 ? r.FarMesh : r.DistantMesh) is not { } mesh)
                {
                    continue;
                }

                // Uploaded now too: a level's mesh is otherwise uploaded in the frame that first shows it.
                gpu.TryGet(mesh, out _);
                if (!material.Transparent)
                {
                    colorGroups.Prepare(mesh, material, mirrored, material.DoubleSided, r.ReceiveShadows);
                    // Near, it casts with its far model, so the far level's caster is the same one: counted once.
                    var caster = level == 0 && r.FarMesh is { } coarse ? coarse : mesh;
                    if (!ReferenceEquals(caster, lastCaster))
                    {
                        shadowGroups.Prepare(caster, material, mirrored, twoSidedCaster, false);
                        lastCaster = caster;
                    }
                }
            }
        }
    }

    private void Gather(IReadOnlyList<Component> renderers, Vector3 camPos, in Frustum frustum, bool shadows, in Frustum shadowVolume, bool blobs)
    {
        var tinyCaster = shadows ? shadowBack!.TexelMetres : 0f;
        colorGroups.BeginFrame();
        shadowGroups.BeginFrame();
        blobGroup.BeginFrame();
        transparent.Clear();
        faded.Clear();

        // The batcher's last walk listed the active renderers drawn on their own; without one
        // (a first frame, a new merge) all are looked at.
        var list = statics.Unmerged ?? renderers;
        if (colorHints.Length < list.Count)
        {
            Array.Resize(ref colorHints, list.Count * 2);
            Array.Resize(ref shadowHints, list.Count * 2);
        }

        for (var i = 0; i < list.Count; i++)
        {
            Prefetch(list, i);
            if (list[i] is not MeshRenderer r || !r.IsActiveAndEnabled || r.Mesh is not { } mesh)
            {
                continue;
            }

            if (statics.IsMerged(r))
            {
                continue;
            }

            // Distance levels of detail for what is drawn on its own, as for the merged chunks.
            var distance = Vector3.Distance(r.Transform.Position, camPos);
            if (r.FadeDistance > 0 && distance > r.FadeDistance * viewScale)
            {
                continue;
            }

            if (r.DistantMesh is { } distantMesh && distance > r.DistantDistance * viewScale)
            {
                mesh = distantMesh;
            }
            else if (r.FarMesh is { } farMesh && distance > r.FarDistance * viewScale)
            {
                mesh = farMesh;
            }

            if (!gpu.TryGet(mesh, out _))
            {
                continue;
            }

            var material = r.Material ?? DefaultMaterial;
            var world = r.Transform.LocalToWorld;
            var scale = r.Transform.LossyScale;
            var radius = mesh.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var center = Vector3.Transform(mesh.BoundsCenter, world);
            var mirrored = scale.X * scale.Y * scale.Z < 0;

            if (r.ShadowCastingMode != ShadowCastingMode.ShadowsOnly && r.Fade > 0f)
            {
                if (frustum.Intersects(center, radius))
                {
                    Stats.VisibleRenderers++;
                    if (r.Fade < 1f && !material.Transparent)
                    {
                        faded.Add(new FadedDraw(mesh, material, world, mirrored, r.ReceiveShadows, r.Fade));
                    }
                    else if (material.Transparent)
                    {
                        transparent.Add(new TransparentDraw(Vector3.DistanceSquared(center, camPos), mesh, material, world, mirrored, r.ReceiveShadows));
                    }
                    else
                    {
                        colorGroups.Add(ref colorHints[i], mesh, material, world, mirrored, material.DoubleSided, r.ReceiveShadows);
                    }
                }
                else
                {
                    Stats.CulledRenderers++;
                }
            }

            // The shadow budget: small casters only near the camera, where their shadows can be
            // seen, and none narrower than a couple of the map's texels (an eye, a claw), whose
            // shadow the blended lookup smears away.
            if (shadows && r.ShadowCastingMode != ShadowCastingMode.Off && !material.Transparent && (radius >= SmallCaster || distance < SmallCasterDistance) && radius >= tinyCaster && shadowVolume.Intersects(center, radius))
            {
                // Near, a caster with a far model casts with it, as the merged casters do: what the
                // far model leaves out (facets, features of a few centimetres) is finer than a texel.
                var caster = ReferenceEquals(mesh, r.Mesh) && r.FarMesh is { } coarse && gpu.TryGet(coarse, out _) ? coarse : mesh;
                shadowGroups.Add(ref shadowHints[i], caster, material, world, mirrored, material.DoubleSided || r.ShadowCastingMode == ShadowCastingMode.TwoSided, false);
            }
        }

        transparent.Sort(FarthestFirst);
        if (blobs)
        {
            GatherBlobs(camPos, frustum);
        }
    }

    /// <summary>
    /// Fetches ahead what <see cref="Gather"/> reads of the renderers to come, in three steps as
    /// each step's objects are found through the last's: the renderer, then its object and mesh,
    /// then its transform and upload.
    /// </summary>
    private static void Prefetch(IReadOnlyList<Component> list, int i)
    {
        const int ahead = 4;
        var n = list.Count;
        if (i + (3 * ahead) < n)
        {
            CachePrefetch.Object(list[i + (3 * ahead)]);
        }

        if (i + (2 * ahead) < n && list[i + (2 * ahead)] is MeshRenderer second)
        {
            CachePrefetch.Object(second.Object);
            CachePrefetch.Object(second.Mesh, 2);
        }

        if (i + ahead < n && list[i + ahead] is MeshRenderer first)
        {
            CachePrefetch.Object(first.Object?.Transform, 4);
            CachePrefetch.Object(first.Mesh?.BackendData);
        }
    }

    /// <summary>Fetches ahead what the colour pass reads of the groups to come: the group, then its mesh, then the mesh's upload.</summary>
    private static void Prefetch(List<InstanceGroups.Group> groups, int i)
    {
        const int ahead = 3;
        var n = groups.Count;
        if (i + (3 * ahead) < n)
        {
            CachePrefetch.Object(groups[i + (3 * ahead)]);
        }

        if (i + (2 * ahead) < n)
        {
            CachePrefetch.Object(groups[i + (2 * ahead)].Mesh, 2);
        }

        if (i + ahead < n)
        {
            CachePrefetch.Object(groups[i + ahead].Mesh.BackendData, 3);
        }
    }

    /// <summary>
    /// Without a shadow map each object with a <see cref="BlobShadow"/> (the creatures) gets a
    /// soft dark disc at its feet, across its up axis: a handful of instanced discs, nearly free.
    /// It rides a little off the surface so uneven ground between vertices does not swallow it.
    /// </summary>
    private void GatherBlobs(Vector3 camPos, in Frustum frustum)
    {
        var list = scene!.ComponentsOfType(typeof(BlobShadow));
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not BlobShadow { IsActiveAndEnabled: true } b)
            {
                continue;
            }

            var t = b.Transform;
            var scale = t.LossyScale;
            var radius = b.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            var feet = t.Position;
            if (radius < 0.02f || Vector3.DistanceSquared(feet, camPos) > BlobDistance * BlobDistance * viewScale * viewScale || !frustum.Intersects(feet, radius))
            {
                continue;
            }

            var lift = MathF.Min(0.2f, 0.25f * radius);
            var xf = Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(feet + (t.Up * lift));
            blobGroup.Add(blobMesh, blobMaterial, xf, false, false, false);
        }
    }

    private void DrawBlobs()
    {
        var groups = blobGroup.Active;
        if (groups.Count == 0 || !gpu.TryGet(blobMesh, out var m))
        {
            return;
        }

        var g = groups[0];
        Rlgl.DisableDepthMask();
        var blobProgram = Lit(true, false);
        blobProgram.SetSurface(path, blobMaterial, gpu.White, false);
        path.SetCulling(false, false);
        path.DrawInstanced(blobProgram.Program, m, g.Transforms, g.Count);
        Stats.ColorDrawCalls++;
        Rlgl.EnableDepthMask();
    }

    private static EngineMesh BlobMesh()
    {
        const int sides = 16;
        var verts = new Vector3[sides + 1];
        var colors = new Color32[sides + 1];
        var idx = new int[sides * 3];
        colors[0] = new Color32(0, 0, 0, 150);
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            verts[i + 1] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            colors[i + 1] = new Color32(0, 0, 0, 0);

            // Faces up: Cross(b − a, c − a) must point along +Y.
            idx[(3 * i) + 0] = 0;
            idx[(3 * i) + 1] = ((i + 1) % sides) + 1;
            idx[(3 * i) + 2] = i + 1;
        }

        var mesh = new EngineMesh("blob shadow") { Vertices = verts, Colors = colors, Indices = idx };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    private void DrawColorPass(in Frustum frustum, Vector3 camPos)
    {
        // Near chunks first, so the depth test spares the shading of what they hide. Only the
        // chunks drawn are sorted: there are a few hundred of them among a few thousand. The key
        // is the distance's bits (never negative, so they sort as the number) over the index,
        // which keeps equally far chunks in list order.
        var chunks = statics.Chunks;
        var views = statics.Views;
        if (chunkOrder.Length < views.Length)
        {
            chunkOrder = new (float, int)[views.Length * 2];
            chunkKeys = new long[views.Length * 2];
        }

        // Only the levels the cells show are looked at; the key's index keeps the order what a
        // walk over every chunk would give.
        if (!candidates.For(statics.Rebuilds, views.Length))
        {
            candidates.Build(views, statics.LodCells.Count, statics.Rebuilds);
        }

        var drawn = 0;
        drawn = KeyChunks(views, candidates.Unbanded, frustum, camPos, drawn);
        var cells = statics.LodCells;
        for (var ci = 0; ci < cells.Count; ci++)
        {
            var cell = cells[ci];
            if (cell.Level >= 0)
            {
                drawn = KeyChunks(views, candidates.At(ci, cell.Level), frustum, camPos, drawn);
                continue;
            }

            // Across a switch: each level's chunks, each drawing only its members at that level.
            for (var level = 0; level < 3; level++)
            {
                if ((cell.Shown & (1 << level)) != 0)
                {
                    drawn = KeyChunks(views, candidates.At(ci, level), frustum, camPos, drawn);
                }
            }
        }

        Array.Sort(chunkKeys, 0, drawn);
        for (var k = 0; k < drawn; k++)
        {
            chunkOrder[k] = (BitConverter.Int32BitsToSingle((int)(chunkKeys[k] >> 32)), (int)chunkKeys[k]);
        }

        if (statics.Arena is { } arena)
        {
            DrawChunkGroups(arena, drawn);
        }
        else
        {
            for (var ci = 0; ci < drawn; ci++)
            {
                var c = chunks[chunkOrder[ci].Index];
                if (!gpu.TryGet(c.Mesh, out var m, out var welded))
                {
                    continue;
                }

                var shader = Lit(false, welded);
                shader.SetSurface(path, c.Material, TextureOf(c.Material), c.ReceiveShadows);
                path.SetCulling(c.Material.DoubleSided, false);
                if (c.Lod is { Level: < 0 } lod)
                {
                    DrawMembersAt(c, lod, m, shader.Program);
                    continue;
                }

                Stats.VisibleRenderers += c.Members;
                Stats.Triangles += c.Mesh.TriangleCount;
                Capture?.Add(new DrawnMesh(c.Mesh, Matrix4x4.Identity, EngineColor.White));
                path.DrawWorld(shader.Program, m);
                Stats.ColorDrawCalls++;
            }
        }

        var colorActive = colorGroups.Active;
        colorBatch.BeginFrame();
        for (var gi = 0; gi < colorActive.Count; gi++)
        {
            Prefetch(colorActive, gi);
            var g = colorActive[gi];
            if (!gpu.TryGet(g.Mesh, out var m, out var welded))
            {
                continue;
            }

            var texture = TextureOf(g.Material);

            // The uploaded copy's count (the same), already at hand: the mesh's index array is not.
            Stats.Triangles += m.TriangleCount * g.Count;
            if (Capture is { } list)
            {
                for (var i = 0; i < g.Count; i++)
                {
                    list.Add(new DrawnMesh(g.Mesh, g.Transforms[i], g.Material.Color));
                }
            }

            if (Batchable(m, g.Count) && colorBatch.TryAdd(m, g.Mesh, g.Material, welded, g.Receive, g.Material.DoubleSided, g.Transforms, g.Count, g.Mirrored))
            {
                continue;
            }

            path.SetCulling(g.Material.DoubleSided, g.Mirrored);
            if (g.Count >= InstancingThreshold)
            {
                var shader = Lit(true, welded);
                shader.SetSurface(path, g.Material, texture, g.Receive);
                path.DrawInstanced(shader.Program, m, g.Transforms, g.Count);
                Stats.ColorDrawCalls++;
            }
            else
            {
                var shader = Lit(false, welded);
                shader.SetSurface(path, g.Material, texture, g.Receive);
                for (var i = 0; i < g.Count; i++)
                {
                    path.Draw(shader.Program, m, g.Transforms[i]);
                    Stats.ColorDrawCalls++;
                }
            }
        }

        DrawColorBatches();
        DrawFaded();
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0)
        {
            return;
        }

        // Transparent surfaces test depth but do not write it, so those behind still show.
        Rlgl.DisableDepthMask();
        foreach (var t in transparent)
        {
            if (gpu.TryGet(t.Mesh, out var m, out var welded))
            {
                var shader = Lit(false, welded);
                shader.SetSurface(path, t.Material, TextureOf(t.Material), t.Receive);
                Stats.Triangles += t.Mesh.TriangleCount;
                Draw(shader.Program, m, t.Material.DoubleSided, t.Mirrored, t.World);
            }
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>Adds the sort keys of those of <paramref name="candidates"/> drawn this frame after the first <paramref name="drawn"/>; returns the new count.</summary>
    private int KeyChunks(ReadOnlySpan<StaticBatcher.ChunkView> views, ReadOnlySpan<int> candidates, in Frustum frustum, Vector3 camPos, int drawn)
    {
        for (var k = 0; k < candidates.Length; k++)
        {
            var i = candidates[k];
            ref readonly var c = ref views[i];
            if (!InBand(in c, camPos))
            {
                continue;
            }

            if (!frustum.Intersects(c.Center, c.Radius))
            {
                Stats.CulledRenderers += c.Members;
                continue;
            }

            chunkKeys[drawn++] = ((long)BitConverter.SingleToInt32Bits(Vector3.DistanceSquared(c.Center, camPos)) << 32) | (uint)i;
        }

        return drawn;
    }

    /// <summary>
    /// The chunks in view (<see cref="chunkOrder"/>, nearest first) from the shared arena: one
    /// multi-draw per colour state, the states in the order of their nearest chunk and each
    /// state's chunks nearest first, so the depth test still spares most hidden shading.
    /// </summary>
    private void DrawChunkGroups(ChunkArena arena, int drawn)
    {
        var chunks = statics.Chunks;
        var views = statics.Views;
        var groups = statics.Groups;
        // Sized once per merge: no frame grows them.
        if (rangesMerge != statics.Rebuilds)
        {
            rangesMerge = statics.Rebuilds;
            while (colorRanges.Count < groups.Count)
            {
                colorRanges.Add(new DrawRanges());
            }

            for (var g = 0; g < groups.Count; g++)
            {
                colorRanges[g].Reserve(groups[g].Ranges);
            }

            if (groupOrder.Length < groups.Count)
            {
                groupOrder = new int[groups.Count];
            }
        }

        var used = 0;
        var sent = Stats.Triangles;
        for (var k = 0; k < drawn; k++)
        {
            var i = chunkOrder[k].Index;
            ref readonly var v = ref views[i];
            var ranges = colorRanges[v.Group];
            if (ranges.Count == 0)
            {
                groupOrder[used++] = v.Group;
            }

            if (v.Lod is { Level: < 0 })
            {
                AddMembersAt(chunks[i], v.Lod, v.Offset, ranges);
                continue;
            }

            ranges.Add(v.Offset, v.Count);
            Stats.VisibleRenderers += v.Members;
            Stats.Triangles += v.Triangles;
            Capture?.Add(new DrawnMesh(chunks[i].Mesh, Matrix4x4.Identity, EngineColor.White));
        }

        for (var u = 0; u < used; u++)
        {
            var g = groups[groupOrder[u]];
            var ranges = colorRanges[groupOrder[u]];
            var shader = Lit(false, g.Welded);
            shader.SetSurface(path, g.Material, TextureOf(g.Material), g.ReceiveShadows);
            path.SetCulling(g.Material.DoubleSided, false);
            path.DrawWorld(shader.Program, arena.VertexArray, ranges);
            sent += ranges.Indices / 3;
            ranges.Clear();
            Stats.ColorDrawCalls++;
            FlushIfDue(sent);
        }
    }

    /// <summary>Flushes once <see cref="FlushEvery"/> triangles have gone out since the last flush (<paramref name="sent"/> counts this frame's).</summary>
    private void FlushIfDue(int sent)
    {
        if (FlushEvery > 0 && sent - flushedAt >= FlushEvery)
        {
            flushedAt = sent;
            GlFlush.Now();
        }
    }

    /// <summary>The ranges of a chunk's members that show its level (its cell across a switch), from the chunk's byte <paramref name="offset"/> in the arena.</summary>
    private void AddMembersAt(StaticBatcher.Chunk c, StaticBatcher.LodCell lod, nint offset, DrawRanges ranges)
    {
        var spans = c.Spans;
        for (var s = 0; s < spans.Length; s++)
        {
            ref readonly var span = ref spans[s];
            if (lod.MemberLevel(span.Member) != c.Level)
            {
                continue;
            }

            ranges.Add(offset + (span.Start * sizeof(uint)), span.Count);
            Stats.VisibleRenderers++;
            Stats.Triangles += span.Count / 3;
            Capture?.Add(new DrawnMesh(c.Mesh, Matrix4x4.Identity, EngineColor.White, span.Start, span.Count));
        }
    }

    /// <summary>The same for a chunk drawn as a mesh of its own: a draw for each run of neighbouring members at its level.</summary>
    private void DrawMembersAt(StaticBatcher.Chunk c, StaticBatcher.LodCell lod, in Raylib_cs.Mesh m, DrawProgram program)
    {
        var spans = c.Spans;
        var (first, count) = (0, 0);
        for (var s = 0; s <= spans.Length; s++)
        {
            var shows = s < spans.Length && lod.MemberLevel(spans[s].Member) == c.Level;
            if (shows && count > 0 && first + count == spans[s].Start)
            {
                count += spans[s].Count;
            }
            else
            {
                if (count > 0)
                {
                    path.DrawWorld(program, m, first, count);
                    Stats.ColorDrawCalls++;
                }

                (first, count) = shows ? (spans[s].Start, spans[s].Count) : (0, 0);
            }

            if (shows)
            {
                Stats.VisibleRenderers++;
                Stats.Triangles += spans[s].Count / 3;
                Capture?.Add(new DrawnMesh(c.Mesh, Matrix4x4.Identity, EngineColor.White, spans[s].Start, spans[s].Count));
            }
        }
    }

    /// <summary>
    /// Whether a group's copies go into this frame's batch: when writing their vertices costs less
    /// than the draw they would take (on llvmpipe a draw costs about what writing a thousand does).
    /// </summary>
    private bool Batchable(in Raylib_cs.Mesh m, int count) => Batching && m.VertexCount * count <= BatchedVertices;

    /// <summary>The colour pass's batches: one draw per surface.</summary>
    private void DrawColorBatches()
    {
        colorBatch.Upload();
        var batches = colorBatch.Batches;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var b = ref batches[i];
            var shader = Lit(false, b.Welded);
            shader.SetSurface(path, b.Material, TextureOf(b.Material!), b.Receive);
            path.SetCulling(b.TwoSided, false);
            path.DrawWorld(shader.Program, colorBatch.VertexArray, b.FirstIndex, b.IndexCount);
            Stats.ColorDrawCalls++;
        }
    }

    /// <summary>Renderers fading out of the camera's way, one draw each with their dither share.</summary>
    private void DrawFaded()
    {
        if (faded.Count == 0)
        {
            return;
        }

        foreach (var f in faded)
        {
            if (gpu.TryGet(f.Mesh, out var m, out var welded))
            {
                var shader = Lit(false, welded);
                shader.SetSurface(path, f.Material, TextureOf(f.Material), f.Receive);
                shader.SetFade(path, f.Fade);
                Stats.Triangles += f.Mesh.TriangleCount;
                Draw(shader.Program, m, f.Material.DoubleSided, f.Mirrored, f.World);
            }
        }

        Lit(false, false).SetFade(path, 1f);
        Lit(false, true).SetFade(path, 1f);
    }

    /// <summary>The lit program for a mesh: the flat one for a welded mesh (<see cref="GpuResources.TryGet(EngineMesh, out Raylib_cs.Mesh, out bool)"/>).</summary>
    private LitShader Lit(bool instanced, bool welded) => lits[(instanced ? 2 : 0) + (welded ? 1 : 0)];

    /// <summary>
    /// A material's texture, uploaded on first use. An upload binds on the active texture unit,
    /// so the draw path then binds its textures again.
    /// </summary>
    private Texture2D TextureOf(Material m)
    {
        var uploads = gpu.Uploads;
        var texture = gpu.Get(m.MainTexture);
        if (gpu.Uploads != uploads)
        {
            path.TexturesChanged();
        }

        return texture;
    }

    /// <summary>One plain lit draw at a world transform (System.Numerics layout).</summary>
    private void Draw(DrawProgram program, Raylib_cs.Mesh m, bool doubleSided, bool mirrored, in Matrix4x4 world)
    {
        path.SetCulling(doubleSided, mirrored);
        path.Draw(program, m, world);
        Stats.ColorDrawCalls++;
    }

    /// <summary>
    /// The sky as horizontal gradient bands worked out on the CPU from the camera's pitch (cheap
    /// under software GL: no per-pixel sky shader), and a soft sun glow where the sun is in view.
    /// Drawn after the opaque scene at the far plane (depth 1, tested, not written), so only the
    /// pixels nothing covers are filled; in target pixels (<paramref name="width"/> ×
    /// <paramref name="height"/>, y down), with raylib's batch, whose matrices it sets back to
    /// <paramref name="view"/> and <paramref name="proj"/> afterwards.
    /// </summary>
    private void DrawSky(RenderSettings s, Vector3 camPos, Quaternion camRot, float fov, int width, int height, Matrix4x4 view, Matrix4x4 proj)
    {
        const int bands = 24;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(PixelsToFarPlane(width, height)));
        Rlgl.DisableDepthMask();

        var t = MathF.Tan(Math.Clamp(fov, 1f, 170f) * MathF.PI / 360f);
        var up = Vector3.Transform(Vector3.UnitY, camRot) * t;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var top = ToRl(SkyColor(s, forward + up));
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < bands; i++)
        {
            var y1 = (i + 1) / (float)bands;
            var bottom = ToRl(SkyColor(s, forward + (up * (1f - (2f * y1)))));
            float py0 = (int)MathF.Floor(i * height / (float)bands);
            float py1 = (int)MathF.Ceiling((i + 1) * height / (float)bands);

            // Corners in raylib's rectangle order (counter-clockwise on screen: a front face).
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.Vertex3f(0, py0, 1);
            Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
            Rlgl.Vertex3f(0, py1, 1);
            Rlgl.Vertex3f(width, py1, 1);
            Rlgl.Color4ub(top.R, top.G, top.B, top.A);
            Rlgl.Vertex3f(width, py0, 1);
            top = bottom;
        }

        Rlgl.End();
        var sunDir = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        WorldToScreen(camPos - (sunDir * 1000f), width, height, out var sun, out var inFront);
        if (inFront)
        {
            var glow = s.FogEnabled ? 0.25f : 0.55f;
            var c = s.SunColor.Clamped();
            var r = height * 0.22f;
            var centre = new Vector2((int)sun.X, (int)sun.Y);
            BeginBlendMode(BlendMode.Additive);
            Glow(centre, r, ToRl(new EngineColor(c.R, c.G, c.B, glow * 0.5f)), ToRl(new EngineColor(c.R, c.G, c.B, 0)));
            Glow(centre, r * 0.12f, ToRl(new EngineColor(c.R, c.G, c.B, glow)), ToRl(new EngineColor(c.R, c.G, c.B, 0)));
            EndBlendMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(GlFrame.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlFrame.ToRaylib(view));
    }

    /// <summary>Target pixels (y down) to clip space, with z kept: z = 1 lies on the far plane, where the clear left the depth.</summary>
    private static Matrix4x4 PixelsToFarPlane(int width, int height) => new(
        2f / width, 0, 0, 0,
        0, -2f / height, 0, 0,
        0, 0, 1, 0,
        -1, 1, 0, 1);

    /// <summary>A disc fading from <paramref name="inner"/> at its centre to <paramref name="outer"/> at its rim, at the far plane (raylib's gradient circle, whose vertices sit at the near end).</summary>
    private static void Glow(Vector2 centre, float radius, RlColor inner, RlColor outer)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        for (var a = 0; a < 360; a += 10)
        {
            var a0 = a * MathF.PI / 180f;
            var a1 = (a + 10) * MathF.PI / 180f;
            Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
            Rlgl.Vertex3f(centre.X, centre.Y, 1);
            Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
            Rlgl.Vertex3f(centre.X + (MathF.Cos(a1) * radius), centre.Y + (MathF.Sin(a1) * radius), 1);
            Rlgl.Vertex3f(centre.X + (MathF.Cos(a0) * radius), centre.Y + (MathF.Sin(a0) * radius), 1);
        }

        Rlgl.End();
    }

    private static EngineColor SkyColor(RenderSettings s, Vector3 dir)
    {
        var e = Vector3.Normalize(dir).Y;
        var col = e >= 0
            ? EngineColor.Lerp(s.SkyHorizon.Clamped(), s.SkyTop.Clamped(), MathF.Pow(e, 0.55f))
            : EngineColor.Lerp(s.SkyHorizon.Clamped(), Scale(s.SkyHorizon.Clamped(), 0.8f), -e * 4f);
        if (s.FogEnabled)
        {
            var k = e <= 0.05f ? 0f : e >= 0.9f ? 1f : SmoothStep((e - 0.05f) / 0.85f);
            col = EngineColor.Lerp(s.FogColor.Clamped(), col, k * 0.35f);
        }

        return col with { A = 1 };
    }

    private static float SmoothStep(float x) => x * x * (3 - (2 * x));

    private static EngineColor Scale(EngineColor c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void DrawDevLines(Scene s)
    {
        var lines = s.Dev.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            DrawLine3D(l.From, l.To, ToRl(l.Color));
        }
    }

    private readonly record struct FadedDraw(EngineMesh Mesh, Material Material, Matrix4x4 World, bool Mirrored, bool Receive, float Fade);

    private readonly record struct TransparentDraw(float Distance, EngineMesh Mesh, Material Material, Matrix4x4 World, bool Mirrored, bool Receive);
}
