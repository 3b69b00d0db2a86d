using System.Globalization;
using Canopy.Engine.Core;

namespace Canopy.Engine.Persistence;

/// <summary>
/// Loads the settings at start-up from the main file or, when that is missing or damaged, from the
/// backup. A damaged main file is moved aside under a time-stamped name so it can be inspected,
/// and the whole recovery is reported in one log line. Nothing here throws for a bad file.
/// </summary>
internal static class SettingsFileLoader
{
    private enum Outcome
    {
        Loaded,
        Missing,
        Damaged,
    }

    /// <returns>Whether the main file was loaded, i.e. is a good copy worth keeping as the next backup.</returns>
    public static bool Load(string path, string backupPath, Dictionary<string, SettingValue> into, Log log)
    {
        var main = TryLoad(path, into, out var mainProblem);
        if (main == Outcome.Loaded)
        {
            return true;
        }

        into.Clear();
        var backup = TryLoad(backupPath, into, out var backupProblem);
        if (backup != Outcome.Loaded)
        {
            into.Clear();
        }

        var fallback = backup switch
        {
            Outcome.Loaded => $"loaded the backup {backupPath}",
            Outcome.Damaged => $"the backup {backupPath} is damaged too ({backupProblem}); starting with default settings",
            _ => "starting with default settings",
        };

        if (main == Outcome.Damaged)
        {
            log.Warn($"Settings file {path} is damaged ({mainProblem}); {MoveAside(path)}; {fallback}.");
        }
        else if (backup == Outcome.Loaded)
        {
            // The main file was deleted, or an older version's save was interrupted between its renames.
            log.Info($"Settings file {path} is missing; {fallback}.");
        }
        else if (backup == Outcome.Damaged)
        {
            log.Warn($"Settings file {path} is missing and {fallback}.");
        }

        return false;
    }

    private static Outcome TryLoad(string path, Dictionary<string, SettingValue> into, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "";
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return Outcome.Damaged;
        }

        return SettingsFileFormat.TryRead(bytes, into, out problem) ? Outcome.Loaded : Outcome.Damaged;
    }

    /// <returns>What happened to the file, as a phrase for the log line.</returns>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target);
            return $"moved it to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }
}
