using System.Runtime.InteropServices;

namespace Canopy.Engine.Raylib.Rendering;

/// <summary>
/// GL entry points rlgl does not wrap, read from the function pointers the drawing library's GL
/// loader filled in when the window opened (read again for each window: its GL set-up fills them anew).
/// </summary>
internal static unsafe class GlExports
{
    /// <summary>The value of a function-pointer variable the drawing library exports, or zero.</summary>
    public static nint Find(string symbol)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
        {
            return 0;
        }

        return NativeLibrary.TryGetExport(lib, symbol, out var variable) ? *(nint*)variable : 0;
    }
}
