namespace Canopy.Engine.Persistence;

/// <summary>
/// Replaces a file so that a crash at any moment leaves the real name in place holding either the
/// old or the new content. The new content is written and flushed under a temporary name; the
/// backup is refreshed from a flushed copy of the current file (under its own temporary name, then
/// renamed over the old backup), and only then does the new file take the real name by a rename
/// over it, which the file system does in one step. The real name is never moved away, so there
/// is no moment when only the backup exists. A crash can leave a temporary file behind;
/// <see cref="RemoveLeftovers"/> clears them at the next start.
/// </summary>
internal static class AtomicFile
{
    public static string TemporaryPath(string path) => path + ".tmp";

    /// <param name="keepBackup">
    /// Whether the current file is known to be good and should become the backup. When it is not
    /// (it was damaged, or is missing), the existing backup is left alone.
    /// </param>
    public static void Write(string path, string backupPath, byte[] contents, bool keepBackup)
    {
        var temporary = TemporaryPath(path);
        WriteFlushed(temporary, contents);

        if (keepBackup && File.Exists(path))
        {
            var backupTemporary = TemporaryPath(backupPath);
            WriteFlushed(backupTemporary, File.ReadAllBytes(path));
            File.Move(backupTemporary, backupPath, overwrite: true);
        }

        File.Move(temporary, path, overwrite: true);
        DirectorySync.TryFlush(Path.GetDirectoryName(path)!);
    }

    /// <summary>Deletes the temporary files an interrupted <see cref="Write"/> may have left.</summary>
    /// <returns>How many were deleted.</returns>
    public static int RemoveLeftovers(string path, string backupPath)
    {
        var removed = 0;
        foreach (var leftover in new[] { TemporaryPath(path), TemporaryPath(backupPath) })
        {
            try
            {
                if (File.Exists(leftover))
                {
                    File.Delete(leftover);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The next write reports an unusable place if it matters.
            }
        }

        return removed;
    }

    private static void WriteFlushed(string path, byte[] contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
    }
}
