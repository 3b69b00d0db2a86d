using System.Numerics;
using Canopy.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// The sun's shadow pass. The sun does not move, so the static casters' depth changes only when
/// the map is placed elsewhere or the static scenery changes: it is kept in a map of its own
/// (<see cref="shadowStatic"/>) and copied on the GL side into the map the colour pass reads
/// (<see cref="shadowMap"/>), over which the moving casters are drawn. Without the cache
/// (<see cref="ShadowCaching"/> off, or no depth copy on the driver) every map is drawn afresh
/// over two frames as before.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>How far ahead of the camera the map's square is centred, in half extents.</summary>
    private const float ShadowLead = 0.6f;

    /// <summary>How far (in half extents) the wanted centre may wander from the cached one before the static depth is drawn again around a new one.</summary>
    private const float ShadowSlack = 0.1f;

    /// <summary>The map the colour pass reads: the finished one, or (cached) the static depth with the moving casters over it.</summary>
    private ShadowMap? shadowMap;

    /// <summary>The map being drawn: the next one (afresh), or the next static depth (cached).</summary>
    private ShadowMap? shadowBack;

    /// <summary>The static casters' depth around the current placement (cached only).</summary>
    private ShadowMap? shadowStatic;

    private ShadowQuality shadowMapQuality;
    private bool shadowsFailed;
    private bool shadowReady;
    private bool depthCopy;

    // Drawn afresh: the step of the back map (0 its first half, 1 the rest) and the low map's rest.
    private int shadowIdle;
    private int shadowPhase;
    private int shadowSplit;
    private int shadowRebuilds;

    // Cached: what the static depth was drawn from, whether it is drawn, the next static slice of
    // the back map (-1: none under way) with the camera its budget is measured from, and whether
    // the read map holds the static depth of the current placement.
    private (int Rebuilds, int Masks, float ViewScale, Vector3 Sun) staticKey;
    private bool staticDrawn;
    private int staticSlice = -1;
    private Vector3 sliceCamera;
    private bool liveCurrent;
    private int shadowFrames;

    /// <summary>Where the read map's moving casters drew at its last redraw (texels), to be copied back from the static depth at the next.</summary>
    private readonly TexelRects liveRects = new(16);

    /// <summary>Whether the static casters' depth is kept between redraws (off: every map is drawn afresh).</summary>
    internal bool ShadowCaching { get; set; } = true;

    private bool Caching => ShadowCaching && depthCopy;

    /// <summary>
    /// Places and draws what the shadow maps need before this frame's renderers are gathered;
    /// true when the gather should collect the moving casters (into <paramref name="volume"/>).
    /// </summary>
    private bool BeginShadows(bool useShadows, Vector3 camPos, Vector3 forward, Vector3 sun, ShadowQuality quality, out Frustum volume)
    {
        volume = default;
        if (!useShadows)
        {
            return false;
        }

        if (Caching)
        {
            shadowPhase = 0;
            var moving = StepStaticShadows(camPos, forward, sun, quality);
            volume = shadowStatic!.Volume;
            return moving;
        }

        ForgetCache();

        // A new shadow map is drawn over two frames into the back map (static casters split
        // between them, moving ones in the second) while the colour pass reads the finished
        // front map with the matrix it was drawn with; then the two swap. This spreads the
        // shadow cost evenly over frames instead of doubling every other one.
        // The low map is redrawn sparsely: after each finished map it rests for a frame.
        if (shadowPhase == 0 && shadowIdle > 0)
        {
            shadowIdle--;
            return false;
        }

        if (shadowPhase == 0)
        {
            shadowBack!.Place(camPos + (forward * shadowBack.HalfExtent * ShadowLead), sun);
        }

        volume = shadowBack!.Volume;
        return shadowPhase == 1;
    }

    /// <summary>Draws the gathered moving casters (and, afresh, this frame's share of the static ones).</summary>
    private void EndShadows(bool useShadows, bool moving, Vector3 camPos, ShadowQuality quality)
    {
        if (!useShadows)
        {
            return;
        }

        if (Caching)
        {
            if (moving)
            {
                DrawLiveShadows();
            }

            return;
        }

        if (shadowPhase == 0 && shadowIdle > 0)
        {
            return;
        }

        DrawShadowStep(camPos);
        if (shadowPhase == 0 && quality == ShadowQuality.Low)
        {
            shadowIdle = 1;
        }
    }

    /// <summary>
    /// The cached static depth: drawn in full at once when what it holds may be wrong (a merge,
    /// a member masked or unmasked, the view distance, the sun; a stale shadow is never shown), and in
    /// two slices over frames into the back map when the wanted placement has wandered off while
    /// the current one stays right. True when this frame redraws the read map's moving casters:
    /// every other frame (every third with low shadows, as the maps drawn afresh refresh them),
    /// the static slices taking the frames in between.
    /// </summary>
    private bool StepStaticShadows(Vector3 camPos, Vector3 forward, Vector3 sun, ShadowQuality quality)
    {
        var half = shadowStatic!.HalfExtent;
        var wanted = camPos + (forward * half * ShadowLead);
        var key = (statics.Rebuilds, statics.MaskChanges, viewScale, sun);
        var moving = shadowFrames++ % (quality == ShadowQuality.Low ? 3 : 2) == 0;
        if (!staticDrawn || key != staticKey)
        {
            shadowBack!.Place(wanted, sun);
            DrawStaticShadows(shadowBack, 0, int.MaxValue, camPos, true);
            staticKey = key;
            staticDrawn = true;
            Stats.StaticShadowInvalidations++;
            SwapStatic();
            return true;
        }

        if (staticSlice < 0 && Vector3.DistanceSquared(wanted, shadowStatic.Focus) > half * half * ShadowSlack * ShadowSlack)
        {
            shadowBack!.Place(wanted, sun);
            sliceCamera = camPos;
            shadowSplit = HalfOfStaticTriangles(shadowBack.Volume, camPos);
            staticSlice = 0;
        }

        if (staticSlice >= 0 && !moving)
        {
            var first = staticSlice == 0;
            DrawStaticShadows(shadowBack!, first ? 0 : shadowSplit, first ? shadowSplit : int.MaxValue, sliceCamera, first);
            if (first)
            {
                staticSlice = 1;
            }
            else
            {
                SwapStatic();
            }
        }

        // The read map keeps the old placement until its next redraw brings the new one in whole.
        return moving;
    }

    /// <summary>The back map's static depth is complete: it becomes the cached one.</summary>
    private void SwapStatic()
    {
        (shadowStatic, shadowBack) = (shadowBack, shadowStatic);
        staticSlice = -1;
        liveCurrent = false;
        Stats.StaticShadowRedraws++;
    }

    /// <summary>The read map: the cached static depth copied in, the moving casters drawn over it.</summary>
    private void DrawLiveShadows()
    {
        var live = shadowMap!;
        var source = shadowStatic!;
        Stats.ResetShadow();
        if (!liveCurrent)
        {
            GlBlit.CopyDepth(source.Framebuffer, live.Framebuffer, 0, 0, live.Size, live.Size);
            live.PlaceAs(source);
            liveCurrent = true;
        }
        else
        {
            // Only where the last moving casters drew: the rest still holds the static depth.
            for (var i = 0; i < liveRects.Count; i++)
            {
                var (x0, y0, x1, y1) = liveRects[i];
                GlBlit.CopyDepth(source.Framebuffer, live.Framebuffer, x0, y0, x1 - x0, y1 - y0);
            }
        }

        MarkMovingCasters(live);
        BeginMap(live, false);
        DrawShadowGroups();
        EndMap(live);
        shadowReady = true;
    }

    /// <summary>Notes the texels this redraw's moving casters may cover: each copy's bounding sphere seen from the sun.</summary>
    private void MarkMovingCasters(ShadowMap live)
    {
        liveRects.Clear();
        var size = live.Size;
        var perMetre = 1f / live.TexelMetres;
        var vp = live.ViewProjection;
        var groups = shadowGroups.Active;
        for (var gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            for (var i = 0; i < g.Count; i++)
            {
                ref readonly var t = ref g.Transforms[i];
                var scale = MathF.Sqrt(MathF.Max(new Vector3(t.M11, t.M12, t.M13).LengthSquared(), MathF.Max(new Vector3(t.M21, t.M22, t.M23).LengthSquared(), new Vector3(t.M31, t.M32, t.M33).LengthSquared())));
                var p = Vector4.Transform(new Vector4(Vector3.Transform(g.Mesh.BoundsCenter, t), 1), vp);
                var x = ((p.X * 0.5f) + 0.5f) * size;
                var y = ((p.Y * 0.5f) + 0.5f) * size;

                // A texel more all round for the rasteriser's rounding.
                var r = (g.Mesh.BoundingRadius * scale * perMetre) + 1f;
                liveRects.Add((int)MathF.Floor(x - r), (int)MathF.Floor(y - r), (int)MathF.Ceiling(x + r), (int)MathF.Ceiling(y + r), size);
            }
        }
    }

    /// <summary>Where to split the static casters so each half has about half their triangles.</summary>
    private int HalfOfStaticTriangles(in Frustum volume, Vector3 camPos)
    {
        var views = statics.Views;
        var total = 0;
        for (var i = 0; i < views.Length; i++)
        {
            total += Casts(in views[i], volume, camPos) ? views[i].Triangles : 0;
        }

        var sum = 0;
        for (var i = 0; i < views.Length; i++)
        {
            if (sum * 2 >= total)
            {
                return i;
            }

            sum += Casts(in views[i], volume, camPos) ? views[i].Triangles : 0;
        }

        return views.Length;
    }

    /// <summary>Makes <paramref name="map"/> the target of the shadow draws that follow, from its placement.</summary>
    private void BeginMap(ShadowMap map, bool clear)
    {
        map.Begin(clear);
        Begin3D(map.View, map.Projection);
        path.Begin(map.View, map.Projection);
    }

    private void EndMap(ShadowMap map)
    {
        path.End();
        EndMode3D();
        map.End();
    }

    /// <summary>Draws the merged casters [<paramref name="from"/>, <paramref name="to"/>) into <paramref name="map"/> (cleared first), their budget (small casters, levels, fades) measured from <paramref name="camera"/>.</summary>
    private void DrawStaticShadows(ShadowMap map, int from, int to, Vector3 camera, bool clear)
    {
        depth.SetFrame(camera, viewScale);
        BeginMap(map, clear);
        DrawStaticCasters(map.Volume, from, to, camera);
        EndMap(map);
    }

    /// <summary>
    /// The merged casters [<paramref name="from"/>, <paramref name="to"/>) within
    /// <paramref name="volume"/> into the map begun. Back faces go into the map (the light looks
    /// without the mirror, so the usual culling drops the lit fronts): no acne on lit surfaces
    /// and half the fragments. Two-sided casters (leaves, open shapes) draw both faces.
    /// </summary>
    private void DrawStaticCasters(in Frustum volume, int from, int to, Vector3 camera)
    {
        var chunks = statics.Chunks;
        var views = statics.Views;
        if (statics.Arena is { } arena)
        {
            // One draw for the one-sided casters and one for the two-sided, in list order.
            shadowRanges[0].Reserve(views.Length);
            shadowRanges[1].Reserve(views.Length);
            for (var ci = from; ci < to && ci < views.Length; ci++)
            {
                ref readonly var v = ref views[ci];
                if (Casts(in v, volume, camera))
                {
                    shadowRanges[v.TwoSidedShadow ? 1 : 0].Add(v.Offset, v.Count);
                    Stats.ShadowTriangles += v.Triangles;
                    Stats.ShadowFrameTriangles += v.Triangles;
                }
            }

            for (var side = 0; side < shadowRanges.Length; side++)
            {
                var ranges = shadowRanges[side];
                if (ranges.Count > 0)
                {
                    path.SetCulling(side == 1, false);
                    path.DrawWorld(depth.Program, arena.VertexArray, ranges);
                    ranges.Clear();
                    Stats.ShadowDrawCalls++;
                }
            }

            return;
        }

        for (var ci = from; ci < to && ci < chunks.Count; ci++)
        {
            var c = chunks[ci];
            if (Casts(in views[ci], volume, camera) && gpu.TryGet(c.Mesh, out var m))
            {
                path.SetCulling(c.TwoSidedShadow, false);
                path.DrawWorld(depth.Program, m);
                Stats.ShadowDrawCalls++;
                Stats.ShadowTriangles += c.Mesh.TriangleCount;
                Stats.ShadowFrameTriangles += c.Mesh.TriangleCount;
            }
        }
    }

    /// <summary>Drawn afresh: this frame's half of the back map; the second half brings the moving casters and swaps the maps.</summary>
    private void DrawShadowStep(Vector3 camPos)
    {
        var map = shadowBack!;
        var starting = shadowPhase == 0;
        var views = statics.Views;
        if (starting)
        {
            Stats.ResetShadow();
            shadowRebuilds = statics.Rebuilds;
            shadowSplit = HalfOfStaticTriangles(map.Volume, camPos);
        }

        // A merge in between starts the second half from the top: some casters draw twice, none are lost.
        var from = starting ? 0 : statics.Rebuilds == shadowRebuilds ? shadowSplit : 0;
        var to = starting ? shadowSplit : views.Length;
        BeginMap(map, starting);
        DrawStaticCasters(map.Volume, from, to, camPos);
        if (starting)
        {
            EndMap(map);
            shadowPhase = 1;
            return;
        }

        DrawShadowGroups();
        EndMap(map);

        (shadowMap, shadowBack) = (shadowBack, shadowMap);
        shadowReady = true;
        shadowPhase = 0;
    }

    /// <summary>
    /// The shadow budget for merged casters: small ones only near the camera, and the coarse
    /// models from half their colour switch distance on (a soft shadow shows no facets).
    /// </summary>
    private bool Casts(in StaticBatcher.ChunkView c, in Frustum volume, Vector3 camPos)
    {
        if (!c.CastsShadow || c.AllMasked || !volume.Intersects(c.Center, c.Radius))
        {
            return false;
        }

        var d = c.CellDistance(camPos);
        if (c.Small && d > SmallCasterDistance)
        {
            return false;
        }

        return c.Band switch
        {
            StaticBatcher.Band.Level => c.Level == c.Lod!.ShadowLevel,
            StaticBatcher.Band.Fade => d < c.Distance * viewScale,
            _ => true,
        };
    }

    private void DrawShadowGroups()
    {
        var shadowActive = shadowGroups.Active;
        shadowBatch.BeginFrame();
        for (var gi = 0; gi < shadowActive.Count; gi++)
        {
            var g = shadowActive[gi];
            if (!gpu.TryGet(g.Mesh, out var m))
            {
                continue;
            }

            // The uploaded copy's count (the same), already at hand: the mesh's index array is not.
            Stats.ShadowTriangles += m.TriangleCount * g.Count;
            Stats.ShadowFrameTriangles += m.TriangleCount * g.Count;
            if (Batchable(m, g.Count) && shadowBatch.TryAdd(m, g.Mesh, null, false, false, g.TwoSided, g.Transforms, g.Count, g.Mirrored))
            {
                continue;
            }

            path.SetCulling(g.TwoSided, g.Mirrored);
            if (g.Count >= InstancingThreshold)
            {
                path.DrawInstanced(depthInstanced.Program, m, g.Transforms, g.Count);
                Stats.ShadowDrawCalls++;
            }
            else
            {
                for (var i = 0; i < g.Count; i++)
                {
                    path.Draw(depth.Program, m, g.Transforms[i]);
                    Stats.ShadowDrawCalls++;
                }
            }
        }

        DrawShadowBatches();
    }

    /// <summary>The shadow pass's batches: one draw for one-sided casters, one for two-sided ones.</summary>
    private void DrawShadowBatches()
    {
        shadowBatch.Upload();
        var batches = shadowBatch.Batches;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var b = ref batches[i];
            path.SetCulling(b.TwoSided, false);
            path.DrawWorld(depth.Program, shadowBatch.VertexArray, b.FirstIndex, b.IndexCount);
            Stats.ShadowDrawCalls++;
        }
    }

    /// <summary>Makes (or remakes, when the quality changed) the shadow maps; false when shadows are off or unavailable.</summary>
    private bool PrepareShadowMaps(ShadowQuality wanted)
    {
        if (wanted == ShadowQuality.Off || !ShadowsAvailable)
        {
            return false;
        }

        if (shadowMap is not null && shadowMapQuality == wanted)
        {
            return true;
        }

        DisposeShadowMaps();

        // No more texels than the squirrel's shadow needs: about 4 cm each over the area in front
        // of the camera (high), a little coarser over a smaller area (low).
        var (size, half) = wanted == ShadowQuality.High ? (1536, 30f) : (1024, 22f);
        shadowMap = new ShadowMap(size, half);
        shadowBack = new ShadowMap(size, half);
        depthCopy = GlBlit.Load();
        shadowStatic = depthCopy ? new ShadowMap(size, half) : null;
        shadowMapQuality = wanted;
        ForgetShadows();
        shadowIdle = 0;
        if (!shadowMap.Valid || !shadowBack.Valid || shadowStatic is { Valid: false })
        {
            DisposeShadowMaps();
            shadowsFailed = true;
            return false;
        }

        return true;
    }

    /// <summary>Nothing drawn is kept: the next frame starts the maps anew (a scene switch, new maps).</summary>
    private void ForgetShadows()
    {
        shadowReady = false;
        shadowPhase = 0;
        ForgetCache();
    }

    private void ForgetCache()
    {
        staticDrawn = false;
        staticSlice = -1;
        liveCurrent = false;
        liveRects.Clear();
    }

    private void DisposeShadowMaps()
    {
        shadowMap?.Dispose();
        shadowBack?.Dispose();
        shadowStatic?.Dispose();
        shadowMap = shadowBack = shadowStatic = null;
    }
}
