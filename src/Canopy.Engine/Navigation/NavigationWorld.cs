using System.Diagnostics;
using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Navigation;

/// <summary>
/// A scene's walkable surface and its queries. Bake once after the static world is built; agents
/// and game code then ask it for nearest points and paths. Until a bake every query fails quietly.
/// Queries are synchronous and, once their buffers have grown, allocation-free.
/// </summary>
public sealed class NavigationWorld : ISceneSystem
{
    private NavGrid? grid;
    private GridPathFinder? finder;

    public NavigationWorld(Scene scene)
    {
        Scene = scene;
    }

    public Scene Scene { get; }

    public bool IsBaked => grid is not null;

    /// <summary>The settings of the current bake, or null.</summary>
    public NavBakeSettings? Settings { get; private set; }

    /// <summary>Counts bakes and clears, so holders of cells and paths know to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// How far a path's start or goal may lie from the walkable surface and still be moved onto
    /// it (straight-line distance).
    /// </summary>
    public float SnapRadius { get; set; } = 2f;

    /// <summary>Cells expanded by the last path search, for measuring.</summary>
    public int LastSearchExpanded => finder?.LastExpanded ?? 0;

    internal NavGrid? Grid => grid;

    /// <summary>Samples the world through <paramref name="sampler"/> and replaces the walkable surface.</summary>
    public NavBakeResult Bake(NavBakeSettings settings, IWalkableSampler sampler)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sampler);
        var clock = Stopwatch.StartNew();
        var baked = NavGridBuilder.Build(settings, sampler);
        grid = baked;
        finder = new GridPathFinder(baked);
        Settings = settings;
        Version++;
        clock.Stop();
        var result = new NavBakeResult(baked.Columns, baked.Rows, baked.CellCount, baked.RegionCount, clock.Elapsed.TotalMilliseconds);
        Scene.Engine.Log.Info($"Navigation baked: {result.Columns}x{result.Rows} columns, {result.WalkableCells} walkable cells, {result.Regions} regions, {result.Milliseconds:F0} ms.");
        return result;
    }

    /// <summary>Forgets the walkable surface; agents stop.</summary>
    public void Clear()
    {
        grid = null;
        finder = null;
        Settings = null;
        Version++;
    }

    /// <summary>
    /// The point of the walkable surface nearest to <paramref name="point"/> within
    /// <paramref name="maxDistance"/>, on a cell whose area is in <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavHit hit, float maxDistance, int areaMask)
    {
        var q = Vector3.Zero;
        var cell = grid is null ? -1 : grid.Nearest(point, maxDistance, areaMask, out q);
        if (cell < 0)
        {
            hit = NavHit.None;
            return false;
        }

        hit = new NavHit(q, grid!.Normal(cell), Vector3.Distance(point, q), grid.AreaMaskOf(cell));
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with a walkable path from <paramref name="from"/> to
    /// <paramref name="to"/>, both first moved onto the surface within <see cref="SnapRadius"/>.
    /// False, with the path cleared, when either end is off the surface or the goal is unreachable.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path, int areaMask = NavAreas.All)
    {
        ArgumentNullException.ThrowIfNull(path);
        var start = Snap(from, areaMask, out var a);
        var goal = Snap(to, areaMask, out var b);
        if (start < 0 || goal < 0)
        {
            path.Clear();
            return false;
        }

        return FindPath(start, a, goal, b, areaMask, path);
    }

    void ISceneSystem.FixedStep(float dt)
    {
    }

    void ISceneSystem.FrameEnd()
    {
    }

    public void Dispose() => Clear();

    /// <summary>The cell nearest to <paramref name="p"/> within the snap radius and its surface point, or −1.</summary>
    internal int Snap(Vector3 p, int areaMask, out Vector3 onSurface)
    {
        onSurface = default;
        return grid is null ? -1 : grid.Nearest(p, SnapRadius, areaMask, out onSurface);
    }

    internal bool FindPath(int start, Vector3 startPoint, int goal, Vector3 goalPoint, int areaMask, NavPath path)
    {
        if (finder is null || !finder.Search(start, goal, areaMask))
        {
            path.Clear();
            return false;
        }

        finder.WriteCorners(startPoint, goalPoint, areaMask, path);
        return true;
    }
}
