using System.Runtime.InteropServices;
using Canopy.Engine.Core;

namespace Canopy.Engine.Persistence;

/// <summary>
/// The persistent key-value settings: ints and floats under case-sensitive string keys.
/// <para>
/// Int and float are separate kinds. A key holds one kind at a time (setting the other kind
/// replaces it), and reading a key as the kind it does not hold behaves as if it were absent:
/// <c>GetInt</c> of a float key returns the absent value, and so does <c>GetFloat</c> of an int key.
/// </para>
/// <para>
/// The file is loaded once by <see cref="Open"/>. Changes are kept in memory and written by
/// <see cref="Tick"/> at most every <see cref="WriteInterval"/> seconds, or at once by
/// <see cref="Flush"/> (scene change, exit). Setting the value a key already holds (bitwise) is not
/// a change. A folder or file that cannot be written is reported once; the store then keeps
/// working in memory and retries every <see cref="RetryInterval"/> seconds.
/// </para>
/// Everything runs on the caller's thread; the store is not thread-safe.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Shortest time between two writes from <see cref="Tick"/>, in unscaled seconds.</summary>
    public const double WriteInterval = 0.25;

    /// <summary>Time between attempts while writing fails, in unscaled seconds.</summary>
    public const double RetryInterval = 5.0;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly string? directory;
    private readonly string? backupPath;
    private readonly Log? log;

    private bool mainFileIsGood;
    private bool writeFailing;
    private double lastTickTime = double.NegativeInfinity;
    private double lastWriteAttempt = double.NegativeInfinity;

    /// <summary>A store without a file, for tests and tools: nothing is read or written.</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(string directory, Log log)
    {
        this.directory = directory;
        this.log = log;
        FilePath = Path.Combine(directory, FileName);
        backupPath = FilePath + ".bak";
    }

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Whether there are changes not yet written to the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Successful writes of the file since opening; lets tests count writes without timing.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>
    /// Opens the store in <paramref name="directory"/> (created when missing) and loads it. Never
    /// throws for a damaged file or an unusable folder; see the class notes.
    /// </summary>
    public static SettingsStore Open(string directory, Log log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);

        var store = new SettingsStore(Path.GetFullPath(directory), log);
        try
        {
            Directory.CreateDirectory(store.directory!);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            store.writeFailing = true;
            log.Warn($"Cannot create the settings folder {store.directory} ({e.Message}); settings are kept in memory until it can be written.");
        }

        AtomicFile.RemoveLeftovers(store.FilePath!, store.backupPath!);
        store.mainFileIsGood = SettingsFileLoader.Load(store.FilePath!, store.backupPath!, store.values, log);
        return store;
    }

    /// <summary>The per-user data folder for this platform (the caller may override it, e.g. from the command line).</summary>
    public static string DefaultDirectory() => SettingsDirectory.Default();

    public int GetInt(string key) => GetInt(key, 0);

    /// <returns>The stored int, or <paramref name="whenAbsent"/> when the key is absent or holds a float.</returns>
    public int GetInt(string key, int whenAbsent) =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.Int ? value.Bits : whenAbsent;

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    public float GetFloat(string key) => GetFloat(key, 0f);

    /// <returns>The stored float, or <paramref name="whenAbsent"/> when the key is absent or holds an int.</returns>
    public float GetFloat(string key, float whenAbsent) =>
        values.TryGetValue(key, out var value) && value.Kind == SettingKind.Float ? value.AsFloat : whenAbsent;

    public void SetFloat(string key, float value) => Set(key, SettingValue.FromFloat(value));

    /// <summary>Whether the key holds a value of either kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>A snapshot of every setting, sorted by key (ordinal).</summary>
    public IReadOnlyList<SettingEntry> GetEntries()
    {
        var entries = new SettingEntry[values.Count];
        var i = 0;
        foreach (var (key, value) in values)
        {
            entries[i++] = value.Kind == SettingKind.Int
                ? new SettingEntry(key, SettingKind.Int, value.Bits, 0f)
                : new SettingEntry(key, SettingKind.Float, 0, value.AsFloat);
        }

        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>
    /// Called once per frame with the current reading of the unscaled clock (seconds, not a frame
    /// delta). Writes when there are changes and the last write was long enough ago.
    /// </summary>
    public void Tick(double unscaledSeconds)
    {
        lastTickTime = unscaledSeconds;
        if (!IsDirty)
        {
            return;
        }

        var wait = writeFailing ? RetryInterval : WriteInterval;
        var elapsed = unscaledSeconds - lastWriteAttempt;
        // A clock that went backwards (a new clock after a restart) counts as long enough.
        if (elapsed < wait && elapsed >= 0)
        {
            return;
        }

        lastWriteAttempt = unscaledSeconds;
        Write();
    }

    /// <summary>Writes now if there are changes (scene change, exit).</summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        lastWriteAttempt = lastTickTime;
        Write();
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot == value)
        {
            return;
        }

        slot = value;
        IsDirty = true;
    }

    private void Write()
    {
        if (FilePath is null)
        {
            // In memory there is nowhere to write; the change counts as kept.
            IsDirty = false;
            return;
        }

        try
        {
            Directory.CreateDirectory(directory!);
            AtomicFile.Write(FilePath, backupPath!, SettingsFileFormat.Write(GetEntries()), keepBackup: mainFileIsGood);
        }
        catch (Exception e) when (IsStorageFailure(e))
        {
            if (!writeFailing)
            {
                writeFailing = true;
                log!.Warn($"Cannot write the settings file {FilePath} ({e.Message}); settings are kept in memory and saving is retried every {RetryInterval:0} s.");
            }

            return;
        }

        IsDirty = false;
        mainFileIsGood = true;
        WriteCount++;
        if (writeFailing)
        {
            writeFailing = false;
            log!.Info($"Settings saved to {FilePath} again.");
        }
    }

    private static bool IsStorageFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;
}
