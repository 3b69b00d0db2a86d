namespace Canopy.Engine.Rendering;

/// <summary>
/// Counts every change to any mesh, material or texture, in every scene and thread, so a cache
/// built over thousands of them can tell at a glance that none changed since it last looked.
/// </summary>
public static class AssetChanges
{
    private static int count;

    public static int Version => Volatile.Read(ref count);

    internal static void Raise() => Interlocked.Increment(ref count);
}
