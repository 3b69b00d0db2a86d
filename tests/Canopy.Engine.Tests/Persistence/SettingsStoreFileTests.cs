/*
 * Runs the settings store against a real temporary folder and checks what ends up on disk and what
 * a later start reads back. The usual path is to open a store, set values, write with Flush or
 * Tick, and open a second store on the same folder, which sees only what reached the disk. Damage
 * is staged by writing or deleting the main file, its backup or temporaries before an open. All
 * stores in a test share one log, so warning assertions cover every open and write so far.
 */
using System.Text;
using Canopy.Engine.Persistence;

namespace Canopy.Engine.Tests.Persistence;

public sealed class SettingsStoreFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturedLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call loads afresh from disk, so calling it again stands in for the next start of the
    /// game.
    /// </summary>
    private SettingsStore Open() => SettingsStore.Open(folder.Path, log.Log);

    private string MainFile => folder[SettingsStore.FileName];

    private string BackupFile => folder[SettingsStore.FileName + ".bak"];

    [Fact]
    public void Odd_keys_and_values_survive_a_write_and_reload_exactly()
    {
        var store = Open();
        // No key appears in both dictionaries, because a key holds one kind at a time and the
        // second would replace the first. "coins" and "Coins" must stay two entries.
        var ints = new Dictionary<string, int>
        {
            ["coins"] = -50,
            ["Coins"] = int.MaxValue,
            ["levelload"] = 99,
            ["a=b"] = int.MinValue,
            ["line\nbreak\r\n"] = 1,
            ["\"quoted\" \\ back\tslash"] = 2,
            [""] = 3,
            ["nul\0inside"] = 4,
        };
        var floats = new Dictionary<string, float>
        {
            ["music"] = 0.1f,
            ["ключ 🐿"] = float.NaN,
            ["inf"] = float.PositiveInfinity,
            ["-inf"] = float.NegativeInfinity,
            ["minus zero"] = -0f,
            ["tiny"] = float.Epsilon,
            ["max"] = float.MaxValue,
            ["odd nan"] = BitConverter.Int32BitsToSingle(0x7FC01234),
            ["</script>&"] = 1e-7f,
        };
        foreach (var (key, value) in ints)
        {
            store.SetInt(key, value);
        }

        foreach (var (key, value) in floats)
        {
            store.SetFloat(key, value);
        }

        store.Flush();
        var reloaded = Open();

        Assert.Equal(ints.Count + floats.Count, reloaded.GetEntries().Count);
        foreach (var (key, value) in ints)
        {
            // The fallback 12345 is not among the stored values, so a lost key cannot pass for a
            // kept one.
            Assert.Equal(value, reloaded.GetInt(key, 12345));
        }

        foreach (var (key, value) in floats)
        {
            // Comparing bits catches what == would hide: -0 equals 0, and NaN payloads such as
            // 0x7FC01234 have to come back unchanged.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat(key, 12345f)));
        }

        Assert.Empty(log.Warnings);
        Assert.Equal([SettingsStore.FileName], folder.FileNames()); // no temporary file left behind
    }

    [Fact]
    public void A_hand_written_file_with_odd_values_and_unknown_fields_loads_as_stored()
    {
        // A higher version number and unknown fields, even nested ones, must not make the file
        // count as damaged. Floats may be whole numbers or the names of the non-finite values.
        File.WriteAllText(MainFile, """
            {
              "comment": "edited by hand",
              "version": 2,
              "ints": { "coins": -50, "levelload": 99, "Screen_on": 0 },
              "floats": { "health": "NaN", "music": "Infinity", "low": "-Infinity", "watergain": 100, "z": -0 },
              "later": { "nested": [1, 2, { "x": null }] }
            }
            """);

        var store = Open();

        Assert.Equal(-50, store.GetInt("coins"));
        Assert.Equal(99, store.GetInt("levelload"));
        Assert.True(store.HasKey("Screen_on"));
        Assert.True(float.IsNaN(store.GetFloat("health")));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("music"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("low"));
        Assert.Equal(100f, store.GetFloat("watergain"));
        // The fallback is positive, so this fails both when the key is missing and when the sign
        // of -0 is lost.
        Assert.True(float.IsNegative(store.GetFloat("z", 1f)));
        // Three ints and five floats; the unknown fields add no entries.
        Assert.Equal(8, store.GetEntries().Count);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void The_file_is_readable_json_with_a_version_and_one_section_per_kind()
    {
        var store = Open();
        store.SetInt("coins", 120);
        store.SetFloat("music", 0.75f);
        store.Flush();

        var text = File.ReadAllText(MainFile);

        // The blank last line of the literal means the file ends with a newline. Both sides are
        // evened out because a raw string takes the line endings of its source file.
        Assert.Equal("""
            {
              "version": 1,
              "ints": {
                "coins": 120
              },
              "floats": {
                "music": 0.75
              }
            }

            """.ReplaceLineEndings("\n"), text.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Tick_writes_changes_at_most_every_quarter_second_and_never_for_unchanged_values()
    {
        var store = Open();

        // The menu writes the slider value every frame: unchanged, it must cost nothing.
        store.SetFloat("music", 0.5f);
        // This flush is the first write, so every count below includes it.
        store.Flush();
        for (var frame = 0; frame < 120; frame++)
        {
            store.SetFloat("music", 0.5f);
            store.Tick(frame / 60.0);
        }

        Assert.Equal(1, store.WriteCount);

        // Dragging the slider for one second at 60 frames per second: a write at 0, 0.25, 0.5 and 0.75 s.
        for (var frame = 0; frame < 60; frame++)
        {
            store.SetFloat("music", frame / 100f);
            // The clock starts at 10 so that the first tick is well clear of any earlier slot.
            // Frames 0, 15, 30 and 45 fall exactly on quarter seconds, which adds four writes to
            // the first one.
            store.Tick(10 + (frame / 60.0));
        }

        Assert.Equal(5, store.WriteCount);
        Assert.True(store.IsDirty); // the last few frames wait for the next slot

        // Exactly one slot after the write at 10.75, so the pending value goes out: the last frame
        // set 59 / 100 = 0.59.
        store.Tick(10.75 + 0.25);
        Assert.Equal(6, store.WriteCount);
        Assert.False(store.IsDirty);
        Assert.Equal(0.59f, Open().GetFloat("music"));
    }

    [Fact]
    public void Flush_writes_at_once_but_only_when_something_changed()
    {
        var store = Open();
        // With nothing set, a flush must not even create an empty file.
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        Assert.False(File.Exists(MainFile));

        store.SetInt("Screen_on", 1);
        // The first change goes out with this tick and takes the slot; the flush below comes
        // within the same quarter second and must write all the same.
        store.Tick(1.0);
        store.SetInt("Screen_on", 0);
        store.Flush(); // a scene change does not wait for the throttle

        Assert.Equal(2, store.WriteCount);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Open().GetInt("Screen_on", -1));
    }

    /// <summary>
    /// One bad part condemns the whole file: a fraction is not rounded, 3000000000 is not cut to
    /// fit an int, and text is not parsed as a number. Some cases are valid JSON of the wrong
    /// shape, so parsing alone is not enough to accept a file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80] },
        { "empty file", [] },
        { "truncated", Utf8("""{ "version": 1, "ints": { "coins": 5""") },
        { "top level is an array", Utf8("""[ 1, 2 ]""") },
        { "no version", Utf8("""{ "ints": { "coins": 5 } }""") },
        { "version is text", Utf8("""{ "version": "1", "ints": {} }""") },
        { "int stored as text", Utf8("""{ "version": 1, "ints": { "coins": "5" } }""") },
        { "int with a fraction", Utf8("""{ "version": 1, "ints": { "coins": 1.5 } }""") },
        { "int out of range", Utf8("""{ "version": 1, "ints": { "coins": 3000000000 } }""") },
        { "section is a list", Utf8("""{ "version": 1, "floats": [ 0.5 ] }""") },
        { "float is a bool", Utf8("""{ "version": 1, "floats": { "music": true } }""") },
        { "float is a word", Utf8("""{ "version": 1, "floats": { "music": "loud" } }""") },
        { "key is a lone surrogate", Utf8("""{ "version": 1, "ints": { "\uD800": 1 } }""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty_with_one_warning(string damage, byte[] contents)
    {
        File.WriteAllBytes(MainFile, contents);

        var store = Open();

        Assert.Empty(store.GetEntries());
        // A single entry proves that the bad file was moved and not copied, and that opening does
        // not write a fresh main file.
        var aside = Assert.Single(folder.FileNames());
        // The suffix is a date and a time, eight digits and six, ending in Z.
        Assert.Matches(@"^settings\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        // The player's bytes are kept exactly as found, so they can still be repaired by hand.
        Assert.Equal(contents, File.ReadAllBytes(folder[aside]));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(folder[aside], warning, StringComparison.Ordinal);
        Assert.Contains("default settings", warning, StringComparison.Ordinal);
        _ = damage; // only names the case in the test output

        // The game goes on: the next write makes a good file again.
        store.SetInt("coins", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_backup_of_the_previous_write()
    {
        // Two writes are needed: the first leaves 10 in the main file, and the second moves that
        // state to the backup while 20 becomes current. After the damage 10 is the best copy left,
        // so the latest change is lost but not the rest.
        var store = Open();
        store.SetInt("coins", 10);
        store.Flush();
        store.SetInt("coins", 20);
        store.Flush();
        File.WriteAllText(MainFile, """{ "version": 1, "ints": { "coi""");

        var recovered = Open();

        Assert.Equal(10, recovered.GetInt("coins"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("backup " + BackupFile, warning, StringComparison.Ordinal);
        // The indexer only joins paths, so this builds the start of the moved file's path and
        // leaves out the time stamp, which the test cannot know.
        Assert.Contains("moved it to " + folder["settings.json.corrupt-"], warning, StringComparison.Ordinal);

        // With no good main file to keep, the next write leaves the backup as it was.
        recovered.SetInt("coins", 30);
        recovered.Flush();
        Assert.Contains("\"coins\": 30", File.ReadAllText(MainFile), StringComparison.Ordinal);
        Assert.Contains("\"coins\": 10", File.ReadAllText(BackupFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_main_file_loads_the_backup_and_leftover_temporaries_are_removed()
    {
        var store = Open();
        store.SetInt("levelclear", 3);
        store.Flush();
        store.SetInt("levelclear", 4);
        store.Flush();
        // What an older version's save left when killed between its two renames, plus the
        // temporaries a kill during a write leaves.
        File.Delete(MainFile);
        // The temporary holds a newer number, 5, but is cut short. It must be deleted and never
        // loaded, so the backup's 3 is what counts.
        File.WriteAllText(folder[SettingsStore.FileName + ".tmp"], """{ "version": 1, "ints": { "levelclear": 5""");
        File.WriteAllBytes(folder[SettingsStore.FileName + ".bak.tmp"], []);

        var recovered = Open();

        Assert.Equal(3, recovered.GetInt("levelclear"));
        // Unlike a damaged file, a missing one is recovered without a warning, as there is nothing
        // to move aside or report.
        Assert.Empty(log.Warnings);
        // Loading from the backup does not recreate the main file; that waits for the next write.
        Assert.Equal([SettingsStore.FileName + ".bak"], folder.FileNames());
    }

    [Fact]
    public void A_write_keeps_the_previous_file_as_the_backup_and_the_main_file_in_place()
    {
        var store = Open();
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();

        // The first write has nothing to back up, so the backup appears with the second. The names
        // come sorted, which fixes the order here.
        Assert.Equal([SettingsStore.FileName, SettingsStore.FileName + ".bak"], folder.FileNames());
        Assert.Contains("\"coins\": 2", File.ReadAllText(MainFile), StringComparison.Ordinal);
        Assert.Contains("\"coins\": 1", File.ReadAllText(BackupFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_loads_as_valid()
    {
        // Some editors put these three bytes in front of UTF-8 text. They have to be skipped, or a
        // file edited by hand would be moved aside as damaged.
        File.WriteAllBytes(MainFile, [0xEF, 0xBB, 0xBF, .. Utf8("""{ "version": 1, "ints": { "levelclear": 6 } }""")]);

        var store = Open();

        Assert.Equal(6, store.GetInt("levelclear"));
        Assert.Empty(log.Warnings);
        Assert.Equal([SettingsStore.FileName], folder.FileNames());
    }

    [Fact]
    public void Damaged_main_and_backup_start_with_defaults_in_one_warning()
    {
        File.WriteAllText(MainFile, "{");
        File.WriteAllText(BackupFile, "}");

        var store = Open();

        Assert.Empty(store.GetEntries());
        // Both failures go into one message, so the player is not warned twice about the same
        // start.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("backup " + BackupFile + " is damaged too", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the first case the settings folder cannot be created; in the second it exists, but the
    /// temporary file's name is taken by a folder.
    /// </summary>
    public static TheoryData<string> Blockers => ["folder under a file", "temporary file blocked"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void An_unwritable_place_keeps_settings_in_memory_warns_once_and_recovers(string blocker)
    {
        // Permissions do not stop root, so block the path with something of the wrong type instead.
        string directory;
        string obstacle;
        if (blocker == "folder under a file")
        {
            obstacle = folder["not-a-folder"];
            File.WriteAllText(obstacle, "");
            directory = Path.Combine(obstacle, "canopy");
        }
        else
        {
            directory = folder.Path;
            obstacle = folder[SettingsStore.FileName + ".tmp"];
            // Opening the store clears leftover temporaries, yet this folder has to survive that
            // without an exception, since the test removes it itself later.
            Directory.CreateDirectory(obstacle);
        }

        var store = SettingsStore.Open(directory, log.Log);
        // Twenty seconds at 60 frames per second give the throttle many chances to try a write.
        // All of them fail, and together they may log one warning only.
        for (var frame = 0; frame < 1200; frame++)
        {
            store.SetInt("coins", frame);
            store.Tick(frame / 60.0);
        }

        store.Flush();
        store.Flush();

        Assert.Equal(1199, store.GetInt("coins"));
        // A failed write must leave the store dirty; otherwise the flush after the obstacle is
        // gone would find nothing to do and the values would be lost.
        Assert.True(store.IsDirty);
        Assert.Equal(0, store.WriteCount);
        Assert.Single(log.Warnings);

        // File.Exists is false for a folder, so this picks the right delete for either case.
        if (File.Exists(obstacle))
        {
            File.Delete(obstacle);
        }
        else
        {
            Directory.Delete(obstacle);
        }

        // No value is set in between: the retained dirty state alone triggers this write, which in
        // the first case also has to create the folder.
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1199, SettingsStore.Open(directory, log.Log).GetInt("coins"));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the damaged cases fail for their stated reason.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
