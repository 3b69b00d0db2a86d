namespace Canopy.Engine.Persistence;

/// <summary>
/// Replaces a file so that a crash at any moment leaves at least one complete copy: the new
/// content is written and flushed to disk under a temporary name first, the current file becomes
/// the backup, then the temporary file takes the real name. Between the two renames only the
/// backup exists, which is why loading falls back to it when the main file is missing.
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
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        if (keepBackup && File.Exists(path))
        {
            File.Move(path, backupPath, overwrite: true);
        }

        File.Move(temporary, path, overwrite: true);
        DirectorySync.TryFlush(Path.GetDirectoryName(path)!);
    }
}
