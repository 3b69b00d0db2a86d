using System.Runtime.InteropServices;
using System.Text;

namespace Canopy.Engine.Persistence;

/// <summary>
/// Makes renames inside a directory durable on Unix by fsyncing the directory itself; .NET has no
/// API for that. Best effort: any failure is ignored, and Windows needs no such step.
/// </summary>
internal static class DirectorySync
{
    private const int OpenReadOnly = 0;

    public static void TryFlush(string directory)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            var descriptor = open(Encoding.UTF8.GetBytes(directory + "\0"), OpenReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = fsync(descriptor);
            _ = close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No usable libc: the file itself was already flushed, which is the part that matters most.
        }
    }

    // The path is passed as NUL-terminated UTF-8 bytes so no string marshalling is involved.
    [DllImport("libc", SetLastError = true)]
    private static extern int open(byte[] path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int descriptor);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int descriptor);
}
