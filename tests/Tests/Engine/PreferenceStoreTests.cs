/*
 * Exercises PreferenceStore on real files in temporary folders, then the "prefs" command built on
 * the same file, and last a separate process that is killed while it saves. A setter changes
 * memory only, Save asks for a write, EndFrame turns the request into at most one snapshot, and
 * Flush or Dispose brings pending changes to disk. Writes pass through a ".tmp" file and leave the
 * previous file as ".bak", which Open uses when the main file is missing or damaged. Damaged text
 * is kept under a ".corrupt-" name with a time stamp. Many tests therefore open a second store on
 * the same path to see what really reached the disk.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using MiniGameHub.Engine;
using MiniGameHub.Tests.TestSupport;

namespace MiniGameHub.Tests.Engine;

public class PreferenceStoreTests
{
    /// <summary>
    /// The boxed type of a value decides which setter stores it. The list leans on values that a
    /// text format easily loses: negative zero, the smallest and largest float, NaN and the
    /// infinities (for which JSON has no number), a NUL character, text beyond the basic plane, and
    /// an empty key.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "i.zero", 0 }, { "i.min", int.MinValue }, { "i.max", int.MaxValue }, { "i.neg", -17 },
        { "f.tenth", 0.1f }, { "f.third", 1f / 3f }, { "f.negzero", -0f }, { "f.tiny", float.Epsilon },
        { "f.max", float.MaxValue }, { "f.nan", float.NaN }, { "f.inf", float.PositiveInfinity }, { "f.ninf", float.NegativeInfinity },
        { "s.empty", "" }, { "s.cjk", "每日签到 ✓" }, { "s.escapes", "quote \" backslash \\ tab \t newline \n nul \0 end" },
        { "s.emoji", "🎲🎰" }, { "s.json", "{\"Ticket\":3,\"dates\":[\"2024-01-02 03:04:05\"]}" },
        { "", "empty key" }, { "MG_Gold", 1234 },
    };

    /// <summary>
    /// Anything that is neither int nor float is cast to string, so a row of another type would
    /// fail here with an InvalidCastException.
    /// </summary>
    private static void Put(PreferenceStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            default: s.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The type is compared first, so an int 0 that came back as a float 0 fails. Floats are
    /// compared by their bits because 0f and -0f count as equal by value though their sign bits
    /// differ.
    /// </summary>
    private static void AssertSameValue(object expected, object actual)
    {
        Assert.Equal(expected.GetType(), actual.GetType());
        if (expected is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits((float)actual));
        else Assert.Equal(expected, actual);
    }

    [Fact]
    public void Every_type_survives_a_reopen_exactly_and_reads_only_as_its_own_type()
    {
        using var dir = new TempDir();
        var values = Values.Select(row => ((string)row[0], row[1])).ToList();
        using (var s = PreferenceStore.Open(dir.Prefs))
        {
            foreach (var (key, value) in values) Put(s, key, value);
            s.Save();
            // EndFrame is what acts on the Save before it; the file is complete only once Dispose
            // has flushed, which is why the store is closed before it is opened again.
            s.EndFrame();
        }   // Dispose flushes

        using var back = PreferenceStore.Open(dir.Prefs);
        var entries = back.Entries();
        // Entries come back in ordinal key order, so the empty key is first and "MG_Gold" stands
        // before "f.max", upper case sorting before lower case.
        Assert.Equal(values.Select(v => v.Item1).Order(StringComparer.Ordinal), entries.Select(e => e.Key));
        foreach (var (key, value) in values)
        {
            AssertSameValue(value, entries.Single(e => e.Key == key).Value);
            Assert.True(back.HasKey(key));
            // The typed getters: the right one returns the value, the others their default.
            Assert.Equal(value is int i ? i : -99, back.GetInt(key, -99));
            // No conversion between types takes place: "i.zero" read as a float gives the default
            // -99, not 0. Bits are compared again for the sake of -0f and NaN.
            Assert.Equal(BitConverter.SingleToInt32Bits(value is float f ? f : -99f), BitConverter.SingleToInt32Bits(back.GetFloat(key, -99f)));
            Assert.Equal(value as string ?? "dflt", back.GetString(key, "dflt"));
        }

        // The file is the documented, hand-readable JSON.
        string text = File.ReadAllText(dir.Prefs, Encoding.UTF8);
        Assert.Contains("每日签到", text);
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(1234, doc.RootElement.GetProperty("ints").GetProperty("MG_Gold").GetInt32());
        Assert.Equal(0.1f, doc.RootElement.GetProperty("floats").GetProperty("f.tenth").GetSingle());
        Assert.Equal("empty key", doc.RootElement.GetProperty("strings").GetProperty("").GetString());
    }

    [Fact]
    public void Changing_a_keys_type_replaces_it_and_deletes_remove_it()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt("k", 5);
        s.SetString("k", "five");
        // A key has one value of one type at a time. Setting the string removed the int, so GetInt
        // falls back to its default 0 and Entries lists "k" once.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("five", s.GetString("k"));
        Assert.Single(s.Entries());

        s.SetFloat("other", 2f);
        s.DeleteKey("k");
        Assert.False(s.HasKey("k"));
        Assert.Equal("gone", s.GetString("k", "gone"));
        Assert.True(s.HasKey("other"));
        s.DeleteAll();
        Assert.Empty(s.Entries());
        // A store in memory has no path, which callers can tell by the null.
        Assert.Null(s.FilePath);
    }

    [Fact]
    public void Saving_every_frame_snapshots_only_the_frames_that_changed_something()
    {
        using var dir = new TempDir();
        using var s = PreferenceStore.Open(dir.Prefs);
        s.SetInt("MG_WheelTickets", 3);
        // Both keys exist before the loop, so the first write-back of what was read is already a
        // write that changes nothing.
        s.SetString("MG_LastDate", "d0");

        int changedFrames = 0;
        for (int frame = 1; frame <= 600; frame++)
        {
            // Multiples of 7 plus frames 1, 51, 101 and so on give an uneven mix of changed and
            // idle frames; 301 belongs to both series.
            bool change = frame % 7 == 0 || frame % 50 == 1;
            // Reads and writes that do not change anything, as a rule that saves on every read does.
            s.SetInt("MG_WheelTickets", s.GetInt("MG_WheelTickets"));
            s.SetString("MG_LastDate", s.GetString("MG_LastDate"));
            s.SetFloat("volume", 0.75f);
            // Deleting a key that is absent must not count as a change, or the idle frames would
            // take snapshots.
            s.DeleteKey("never-there");
            if (change)
            {
                changedFrames++;
                // Several changes and several saves within one frame still make one snapshot.
                s.SetInt("MG_WheelTickets", frame);
                s.Save();
                s.SetString("MG_LastDate", "d" + frame);
                s.SetInt("frame", frame);
            }
            s.Save();
            s.Save();
            // Read after the last Save and just before EndFrame, so the difference is what
            // EndFrame alone took.
            long before = s.SnapshotsTaken;
            s.EndFrame();
            // "volume" is set on frame 1 for the first time, which is a change too.
            bool expected = change || frame == 1;
            Assert.True(s.SnapshotsTaken - before == (expected ? 1 : 0), $"frame {frame}: {s.SnapshotsTaken - before} snapshot(s)");
        }

        // Changes without a Save are not written at the end of the frame...
        s.SetInt("unsaved", 1);
        // "unsaved" is a real change, but no Save followed it, so EndFrame has no request to act
        // on and the snapshot count stays.
        long taken = s.SnapshotsTaken;
        s.EndFrame();
        Assert.Equal(taken, s.SnapshotsTaken);

        // ...but the flush at quit writes them, and coalescing never wrote more often than there were snapshots.
        s.Flush();
        long writes = s.WritesCompleted;
        // Snapshots taken faster than the disk accepts them may be merged into one write, so the
        // number of writes has an upper bound but no exact value.
        Assert.InRange(writes, 1, s.SnapshotsTaken);
        s.Flush();
        s.Save();
        s.EndFrame();
        // With nothing changed since the last write, neither Flush nor a Save with EndFrame writes
        // again.
        Assert.Equal(writes, s.WritesCompleted);

        using var reread = PreferenceStore.Open(dir.Prefs);
        // The last changed frame is 595 = 85 × 7; the other series ends earlier, at 551. Frames
        // 596 to 600 only wrote back what they had read.
        Assert.Equal(595, reread.GetInt("MG_WheelTickets"));
        Assert.Equal("d595", reread.GetString("MG_LastDate"));
        Assert.Equal(1, reread.GetInt("unsaved"));
    }

    [Fact]
    public void The_in_memory_store_never_touches_the_disk()
    {
        using var s = PreferenceStore.InMemory();
        s.SetInt("a", 1);
        s.Save();
        s.EndFrame();
        s.Flush();
        // Save, EndFrame and Flush may all be called on such a store; they complete no write, and
        // the value stays in memory.
        Assert.Equal(0, s.WritesCompleted);
        Assert.Equal(1, s.GetInt("a"));
    }

    [Fact]
    public void The_previous_file_is_kept_as_the_backup()
    {
        using var dir = new TempDir();
        using var s = PreferenceStore.Open(dir.Prefs);
        s.SetInt("gold", 1);
        s.Flush();
        // The first write has no earlier file to keep, so no backup may appear yet.
        Assert.False(File.Exists(dir.Prefs + ".bak"));
        s.SetInt("gold", 2);
        s.Flush();
        s.SetInt("gold", 3);
        s.Flush();
        // A Flush after each change keeps the three changes from being merged, so the history is
        // exact: the second write turns gold 1 into the backup, the third replaces that with gold
        // 2.
        Assert.Equal(3, s.WritesCompleted);
        Assert.Contains("\"gold\": 3", File.ReadAllText(dir.Prefs));
        Assert.Contains("\"gold\": 2", File.ReadAllText(dir.Prefs + ".bak"));
        // The temporary file must be gone after a successful write.
        Assert.False(File.Exists(dir.Prefs + ".tmp"));
    }

    /// <summary>
    /// Contents that are refused as a whole. The last two are well-formed JSON holding gold 5, yet
    /// nothing may be taken from them: without a version, or with one other than 1, the meaning of
    /// the rest is not known.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28, 0x0A] },
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": {\n    \"gold\": 12") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "no version", Encoding.UTF8.GetBytes("{\"ints\":{\"gold\":5}}") },
        { "a newer format", Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{\"gold\":5}}") },
    };

    /// <summary>A file whose members are sound but one: MG_Gold 54321, MG_DiceStep 7, volume 0.5, name "kept", and the bad one.</summary>
    private static byte[] OneBadMember(string ints, string extra = "") => Encoding.UTF8.GetBytes(
        "{\"version\":1,\"ints\":{\"MG_Gold\":54321," + ints + "\"MG_DiceStep\":7},\"floats\":{\"volume\":0.5},\"strings\":{\"name\":\"kept\"}" + extra + "}");

    /// <summary>
    /// Contents where the file as a whole is usable and one member is not. A quoted "29" is
    /// reported but still read as 29, while 29.5 and 1099511627776, which is 2 to the power of 40,
    /// cannot become a 32-bit int and are dropped. With a key in two sections the int 3 is kept and
    /// the string "9" is not.
    /// </summary>
    public static TheoryData<string, byte[], string, int?> OneDamagedMember => new()
    {
        // what, content, the member named in the log, what MG_DiceLife reads afterwards (null: absent)
        { "a quoted int", OneBadMember("\"MG_DiceLife\":\"29\","), "MG_DiceLife", 29 },
        { "a fraction as int", OneBadMember("\"MG_DiceLife\":29.5,"), "MG_DiceLife", null },
        { "an int beyond 32 bits", OneBadMember("\"MG_DiceLife\":1099511627776,"), "MG_DiceLife", null },
        { "an object as int", OneBadMember("\"MG_DiceLife\":{},"), "MG_DiceLife", null },
        { "an unknown top-level member", OneBadMember("", ",\"extra\":1"), "extra", null },
        { "a key in two sections", Encoding.UTF8.GetBytes(
            "{\"version\":1,\"ints\":{\"MG_Gold\":54321,\"MG_DiceLife\":3,\"MG_DiceStep\":7},\"floats\":{\"volume\":0.5},\"strings\":{\"name\":\"kept\",\"MG_DiceLife\":\"9\"}}"), "MG_DiceLife", 3 },
        { "a boolean as string", Encoding.UTF8.GetBytes(
            "{\"version\":1,\"ints\":{\"MG_Gold\":54321,\"MG_DiceStep\":7},\"floats\":{\"volume\":0.5},\"strings\":{\"name\":\"kept\",\"flag\":true}}"), "flag", null },
    };

    /// <summary>
    /// Contrast with a file damaged as a whole: here the file is not moved, the sound values are
    /// loaded from it, and only a copy goes aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneDamagedMember))]
    public void One_damaged_member_keeps_every_other_value_and_a_copy_of_the_text(string what, byte[] content, string named, int? life)
    {
        using var dir = new TempDir();
        File.WriteAllBytes(dir.Prefs, content);
        // The log is shared by the tests, and several cases name the same member, so a line left
        // by an earlier case would satisfy the check below.
        Log.Clear();

        using var store = PreferenceStore.Open(dir.Prefs);
        Assert.True(store.GetInt("MG_Gold") == 54321, what);
        Assert.Equal(7, store.GetInt("MG_DiceStep"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.Equal("kept", store.GetString("name"));
        // GetInt alone cannot tell a dropped key from a stored 0, so HasKey decides whether null
        // is the result.
        Assert.Equal(life, store.HasKey("MG_DiceLife") ? store.GetInt("MG_DiceLife") : null);
        Assert.True(Log.Contains("\"" + named + "\"", LogLevel.Error), what + ": no line names " + named);
        // The file stays where it is; its damaged text is copied aside, whole.
        Assert.Equal(content, File.ReadAllBytes(dir.Prefs));
        var copy = Assert.Single(dir.Corrupt());
        Assert.Equal(content, File.ReadAllBytes(copy));
        // One damaged member must not stop later saves.
        Assert.Null(store.WriteProblem);
    }

    /// <summary>
    /// The first argument is pasted unquoted into the JSON, so it is the damaged member's raw text.
    /// "12x" is a quoted value that holds no number, unlike the quoted "29" accepted elsewhere. In
    /// the last case the backup's MG_Gold is the string "x", so neither file can supply an int and
    /// the key is dropped.
    /// </summary>
    [Theory]
    [InlineData("[1]", true)]
    [InlineData("\"12x\"", true)]
    [InlineData("{}", true)]
    [InlineData("[1]", false)]   // the backup's own member is damaged too: nothing to take
    public void A_damaged_member_readable_in_the_backup_takes_the_backups_value_and_keeps_it_at_the_next_save(string bad, bool backupReadable)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs + ".bak", "{\"version\":1,\"ints\":{\"MG_Gold\":" + (backupReadable ? "26132" : "\"x\"")
            + ",\"MG_DiceLife\":4},\"strings\":{\"name\":\"old\"}}");
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"MG_Gold\":" + bad + ",\"MG_DiceLife\":9},\"strings\":{\"name\":[\"x\"]}}");
        Log.Clear();
        using (var store = PreferenceStore.Open(dir.Prefs))
        {
            // For a readable backup the result is 26132. Otherwise the key must be absent, which
            // null stands for, and not present as 0.
            Assert.Equal(backupReadable ? 26132 : (int?)null, store.HasKey("MG_Gold") ? store.GetInt("MG_Gold") : null);
            Assert.Equal(9, store.GetInt("MG_DiceLife"));     // a sound member is the file's, never the backup's
            Assert.Equal("old", store.GetString("name"));     // a string member too
            // The log line quotes the damaged text and says what became of the member, so a
            // player's value can still be traced by hand.
            string line = "int \"MG_Gold\" is not a 32-bit integer (" + bad + "); " + (backupReadable ? "taken from the backup as 26132." : "dropped.");
            Assert.True(Log.Contains(line, LogLevel.Error), line);
            Assert.True(Log.Contains("string \"name\" is not a string ([\"x\"]); taken from the backup as \"old\".", LogLevel.Error));
            // A change to another key gives Flush something to write, and the file it writes must
            // then carry the recovered values as well.
            store.SetInt("MG_DiceLife", 10);
            store.Flush();
        }
        var saved = File.ReadAllText(dir.Prefs);
        // One check for both outcomes: the recovered number is in the new file, or, when nothing
        // could be recovered, the member is missing from it.
        Assert.Equal(backupReadable, saved.Contains("\"MG_Gold\": 26132", StringComparison.Ordinal));
        // This holds in all four cases, because members are recovered one by one: the backup's
        // name is sound even where its MG_Gold is not.
        Assert.Contains("\"name\": \"old\"", saved);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_moved_aside_untouched_and_the_backup_is_loaded(string what, byte[] content)
    {
        using var dir = new TempDir();
        using (var s = PreferenceStore.Open(dir.Prefs))
        {
            s.SetInt("gold", 100);
            s.SetString("name", "backup");
            s.Flush();
            s.SetInt("gold", 200);
            s.Flush();   // now the backup holds gold = 100
        }
        // The store above is closed by now, so no later write of its own can replace the damaged
        // content.
        File.WriteAllBytes(dir.Prefs, content);

        using var store = PreferenceStore.Open(dir.Prefs);
        Assert.True(store.GetInt("gold") == 100, what);
        Assert.Equal("backup", store.GetString("name"));
        var aside = Assert.Single(dir.Corrupt());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Matches(@"\.corrupt-\d{14}$", aside);
        // The damaged file was moved, not copied, and loading the backup writes nothing, so no
        // main file exists until the next save.
        Assert.False(File.Exists(dir.Prefs));
        Assert.True(Log.Contains(dir.Prefs + " is damaged", LogLevel.Error));
        // The log must also say where the damaged file went, or nobody could find it again.
        Assert.True(Log.Contains(aside, LogLevel.Error));

        // The next write restores the file and leaves the moved-aside copy alone.
        store.SetInt("gold", 300);
        store.Flush();
        using var back = PreferenceStore.Open(dir.Prefs);
        Assert.Equal(300, back.GetInt("gold"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Does nothing on Windows, where .NET does not support setting Unix file modes.
    /// </summary>
    private static void SetMode(string file, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, mode);
    }

    /// <summary>Takes every permission from a file; false when that does not stop reads (as for root).</summary>
    internal static bool MakeUnreadable(string file)
    {
        if (OperatingSystem.IsWindows()) return false;
        File.SetUnixFileMode(file, UnixFileMode.None);
        // Only an actual read shows whether the mode has effect, since root may read regardless of
        // it. The file is left without permissions whichever way this ends, so the caller has to
        // restore them.
        try { File.ReadAllBytes(file); return false; }
        catch (UnauthorizedAccessException) { return true; }
    }

    [SkippableFact]
    public void A_file_that_cannot_be_read_for_lack_of_permission_is_reported_and_never_written_over()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"MG_Gold\":54321}}");
        try
        {
            // Skip.IfNot leaves the method by an exception, so it stands inside the try: the
            // permissions taken by MakeUnreadable are given back even when the test is skipped.
            Skip.IfNot(MakeUnreadable(dir.Prefs), "permissions do not stop reads here (run as root)");
            using (var store = PreferenceStore.Open(dir.Prefs))
            {
                // An unreadable file may be perfectly sound, so Open reports a write problem at
                // once and the store then refuses to write, instead of replacing 54321 with what
                // little it knows.
                Assert.NotNull(store.WriteProblem);
                Assert.Contains("permission", store.WriteProblem);
                store.SetInt("MG_Gold", 10000);
                store.Save();
                store.EndFrame();
                store.Flush();
                Assert.Equal(0, store.WritesCompleted);
            }
            Assert.Empty(dir.Corrupt());                      // not taken for damaged
            // The test needs the right to read again before it can look at the content. The store
            // is closed by now, so the check covers a write at Dispose as well.
            SetMode(dir.Prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Contains("54321", File.ReadAllText(dir.Prefs));
        }
        finally
        {
            SetMode(dir.Prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_folder_in_place_of_the_backup_never_blocks_the_file()
    {
        using var dir = new TempDir();
        // A folder with the backup's name can neither be loaded as a backup nor be replaced by
        // one.
        Directory.CreateDirectory(dir.Prefs + ".bak");
        using var s = PreferenceStore.Open(dir.Prefs);
        s.SetInt("gold", 1);
        s.Flush();
        s.SetInt("gold", 1000);
        s.Flush();
        // The second write is the one that matters, being the first with an earlier file to back
        // up. It must go through without a backup, leaving a warning in the log and no write
        // problem.
        Assert.Equal(2, s.WritesCompleted);
        Assert.Null(s.WriteProblem);
        using var back = PreferenceStore.Open(dir.Prefs);
        Assert.Equal(1000, back.GetInt("gold"));
        Assert.True(Log.Contains("backup", LogLevel.Warning));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_a_write_problem_from_the_start()
    {
        using var dir = new TempDir();
        string notAFolder = dir.File("plain-file");
        File.WriteAllText(notAFolder, "x");
        // The parent of this path is a plain file, so the folder cannot be created. The problem
        // must be known right after Open, before the player has made changes that would be lost.
        using var s = PreferenceStore.Open(System.IO.Path.Combine(notAFolder, PreferenceStore.FileName));
        Assert.NotNull(s.WriteProblem);
        Assert.Contains("cannot be written", s.WriteProblem);
    }

    [Fact]
    public void With_file_and_backup_damaged_the_store_starts_empty_and_keeps_both()
    {
        using var dir = new TempDir();
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss");
        // A moved-aside file of this second already exists: it must not be replaced.
        File.WriteAllText(dir.Prefs + ".corrupt-" + stamp, "older");
        // The clock may reach the next second between here and Open, so that second's name is
        // occupied as well.
        File.WriteAllText(dir.Prefs + ".corrupt-" + DateTime.Now.AddSeconds(1).ToString("yyyyMMddHHmmss"), "older");
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"gold\":");
        File.WriteAllText(dir.Prefs + ".bak", "not json either");

        using var store = PreferenceStore.Open(dir.Prefs);
        Assert.Empty(store.Entries());
        // Sorting makes the comparison independent of the order in which the folder lists its
        // files.
        var contents = dir.Corrupt().Select(File.ReadAllText).Order().ToList();
        // Four files have to be there: the two older ones unchanged, plus the damaged main file
        // and the damaged backup under names that were still free.
        Assert.Equal(["not json either", "older", "older", "{\"version\":1,\"ints\":{\"gold\":"], contents);
        Assert.True(Log.Contains(dir.Prefs + ".bak is damaged", LogLevel.Error));
        Assert.True(Log.Contains("no usable file or backup at " + dir.Prefs));
    }

    [Fact]
    public void A_missing_file_starts_from_defaults_and_a_missing_main_file_falls_back_to_the_backup()
    {
        using var dir = new TempDir();
        using (var fresh = PreferenceStore.Open(dir.Prefs))
        {
            Assert.Empty(fresh.Entries());
            Assert.True(Log.Contains("no saved file at " + dir.Prefs, LogLevel.Info));
            fresh.SetInt("a", 1);
            fresh.Flush();
            // Dispose writes this change, which leaves a = 2 in the main file and a = 1 in the
            // backup. With the main file deleted, the store must come back with 1.
            fresh.SetInt("a", 2);
        }
        File.Delete(dir.Prefs);
        using var store = PreferenceStore.Open(dir.Prefs);
        Assert.Equal(1, store.GetInt("a"));
        // A missing file is not a damaged one, so nothing is put aside.
        Assert.Empty(dir.Corrupt());
        Assert.True(Log.Contains("restored from the backup " + dir.Prefs + ".bak", LogLevel.Warning));
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_at_the_next_save()
    {
        using var dir = new TempDir();
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(dir.Prefs + ".tmp");
        using var s = PreferenceStore.Open(dir.Prefs);
        s.SetInt("gold", 7);
        s.Save();
        s.EndFrame();
        // Flush returns although the write failed; the failure shows in the log and in the count
        // of completed writes.
        s.Flush();
        Assert.Equal(0, s.WritesCompleted);
        Assert.True(Log.Contains("could not be written to " + dir.Prefs, LogLevel.Warning));

        Directory.Delete(dir.Prefs + ".tmp");
        long taken = s.SnapshotsTaken;
        s.Save();     // nothing changed, but the last write failed: this save tries again
        s.EndFrame();
        // Without the failure, a Save with no change would take no snapshot. The extra one shows
        // that the store remembers the failed write and tries again.
        Assert.Equal(taken + 1, s.SnapshotsTaken);
        s.Flush();
        Assert.Equal(1, s.WritesCompleted);
        using var back = PreferenceStore.Open(dir.Prefs);
        Assert.Equal(7, back.GetInt("gold"));
    }
}

/// <summary>
/// Runs the "prefs" command inside the test process. The exit codes separate three outcomes: 0 for
/// success, 1 when the data cannot be read or lacks the key, and 2 for bad usage.
/// </summary>
public class PrefsCommandTests
{
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // The callback that would start the game throws, so a "prefs" line that was taken for a
        // launch fails the test.
        int code = MiniGameHub.GameCommandLine.Run(["prefs", .. args], o, e, _ => throw new InvalidOperationException("prefs must not play"));
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Set_get_and_dump_work_on_a_data_folder()
    {
        using var dir = new TempDir();
        // Each call is a complete command of its own, so a value can reach a later "get" only
        // through the file. The calls also vary where --data-dir stands and how it is joined to
        // its value.
        Assert.Equal(0, Run("set", "MG_Gold", "int", "-42", "--data-dir", dir.Path).code);
        Assert.Equal(0, Run("set", "--data-dir", dir.Path, "volume", "float", "0.1").code);
        Assert.Equal(0, Run("set", "LD_Save_Data", "string", "{\"Ticket\":3}", "--data-dir=" + dir.Path).code);
        // The "--" ends the options, so "--dash" after it is the value to store and not an unknown
        // option.
        Assert.Equal(0, Run("set", "name", "string", "--data-dir", dir.Path, "--", "--dash").code);

        // Compared with its line ending, unlike the trimmed checks below: the output is the bare
        // value and one new line.
        Assert.Equal("-42" + Environment.NewLine, Run("get", "MG_Gold", "--data-dir", dir.Path).stdout);
        Assert.Equal("0.1", Run("get", "--data-dir", dir.Path, "volume").stdout.Trim());
        Assert.Equal("{\"Ticket\":3}", Run("get", "LD_Save_Data", "--data-dir", dir.Path).stdout.Trim());
        Assert.Equal("--dash", Run("get", "name", "--data-dir", dir.Path).stdout.Trim());

        var (code, stdout, _) = Run("dump", "--data-dir", dir.Path);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);   // the whole output is one JSON object
        var root = doc.RootElement;
        // The keys of the three types are merged into one list in ordinal order, with upper case
        // before lower case.
        Assert.Equal(["LD_Save_Data", "MG_Gold", "name", "volume"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(-42, root.GetProperty("MG_Gold").GetInt32());
        Assert.Equal(0.1f, root.GetProperty("volume").GetSingle());
        // Text that happens to be JSON stays a string in the dump and does not become a nested
        // object.
        Assert.Equal(JsonValueKind.String, root.GetProperty("LD_Save_Data").ValueKind);

        // The values went to disk with their types.
        using var store = PreferenceStore.Open(dir.Prefs);
        Assert.Equal(-42, store.GetInt("MG_Gold"));
        Assert.Equal(0.1f, store.GetFloat("volume"));
    }

    [Fact]
    public void Values_that_look_like_options_or_response_files_are_values()
    {
        using var dir = new TempDir();
        Assert.Equal(0, Run("set", "MG_Gold", "int", "-5", "--data-dir", dir.Path).code);
        Assert.Equal(0, Run("set", "note", "string", "@x", "--data-dir", dir.Path).code);
        // The option may also stand before the verb, and "-0.25" is still read as the value.
        Assert.Equal(0, Run("--data-dir", dir.Path, "set", "step", "float", "-0.25").code);
        Assert.Equal("-5", Run("get", "MG_Gold", "--data-dir=" + dir.Path).stdout.Trim());
        Assert.Equal("@x", Run("get", "note", "--data-dir", dir.Path).stdout.Trim());
        Assert.Equal("-0.25", Run("get", "step", "--data-dir", dir.Path).stdout.Trim());
    }

    [Fact]
    public void Dump_reads_only_and_reports_what_it_cannot_read()
    {
        using var dir = new TempDir();
        // A folder that does not exist is reported, not made.
        string absent = System.IO.Path.Combine(dir.Path, "absent");
        var (code, stdout, stderr) = Run("dump", "--data-dir", absent);
        // Standard output stays empty on failure, so a caller that pipes it never mistakes an
        // error for data.
        Assert.Equal((1, ""), (code, stdout));
        Assert.Contains("does not exist", stderr);
        Assert.False(Directory.Exists(absent));

        // A damaged file is reported and left where it is, whole.
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"gold\":");
        (code, stdout, stderr) = Run("dump", "--data-dir", dir.Path);
        Assert.Equal((1, ""), (code, stdout));
        Assert.Contains("damaged", stderr);
        Assert.Equal("{\"version\":1,\"ints\":{\"gold\":", File.ReadAllText(dir.Prefs));
        // PreferenceStore.Open moves such a file aside, but a command that only reads must leave
        // the folder as it was.
        Assert.Empty(dir.Corrupt());
        // The "get" command is held to the same rule, for the code and for the untouched folder.
        Assert.Equal(1, Run("get", "gold", "--data-dir", dir.Path).code);
        Assert.Empty(dir.Corrupt());

        // One damaged member is damage too, for a read command; nothing is copied.
        File.WriteAllText(dir.Prefs, "{\"version\":1,\"ints\":{\"gold\":\"many\"}}");
        (code, _, stderr) = Run("dump", "--data-dir", dir.Path);
        // The store would carry on without the bad member; here it makes the whole command fail,
        // and the error names the key.
        Assert.Equal(1, code);
        Assert.Contains("\"gold\"", stderr);
        Assert.Empty(dir.Corrupt());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("Usage:", stdout);
        Assert.Contains("dump", stdout);
        Assert.Equal("", stderr);
        var o = new StringWriter();
        // Help for the program itself, without "prefs". The callback would return 1, so the
        // expected 0 also shows that no game was started.
        Assert.Equal(0, MiniGameHub.GameCommandLine.Run(["--help"], o, new StringWriter(), _ => 1));
        Assert.Contains("--data-dir", o.ToString());
    }

    [Fact]
    public void A_missing_key_is_reported_with_exit_code_1()
    {
        using var dir = new TempDir();
        var (code, stdout, stderr) = Run("get", "nope", "--data-dir", dir.Path);
        // Asking for an absent key is correct usage, hence 1 and not 2. The key is named on the
        // error output only.
        Assert.Equal(1, code);
        Assert.Empty(stdout);
        Assert.Contains("nope", stderr);
    }

    /// <summary>
    /// "DIR" stands for the temporary folder, since attribute arguments must be constants. Some
    /// values fail only by range: 99999999999 does not fit an int, and 1e39 lies above the largest
    /// float, about 3.4e38. The empty key is refused here although the store itself accepts one.
    /// The options --verbose and --headless belong to playing and are unknown to this command.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("frobnicate", "--data-dir", "DIR")]
    [InlineData("get", "--data-dir", "DIR")]
    [InlineData("get", "a", "b", "--data-dir", "DIR")]
    [InlineData("dump", "--data-dir")]
    [InlineData("dump", "--verbose", "--data-dir", "DIR")]
    [InlineData("set", "k", "int", "1.5", "--data-dir", "DIR")]
    [InlineData("set", "k", "int", "99999999999", "--data-dir", "DIR")]
    [InlineData("set", "k", "float", "abc", "--data-dir", "DIR")]
    [InlineData("set", "k", "bool", "true", "--data-dir", "DIR")]
    [InlineData("set", "k", "int", "--data-dir", "DIR")]
    [InlineData("set", "", "int", "1", "--data-dir", "DIR")]
    [InlineData("set", "k", "float", "NaN", "--data-dir", "DIR")]
    [InlineData("set", "k", "float", "Infinity", "--data-dir", "DIR")]
    [InlineData("set", "k", "float", "1e39", "--data-dir", "DIR")]
    [InlineData("dump", "--headless", "--data-dir", "DIR")]
    public void Bad_usage_exits_2_with_one_error_line_and_the_usage(params string[] args)
    {
        using var dir = new TempDir();
        args = args.Select(a => a == "DIR" ? dir.Path : a).ToArray();
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: ", lines[0]);
        Assert.StartsWith("usage: ", lines[1]);
        // Wrong usage must be found before anything is written, so no preference file may appear.
        Assert.False(File.Exists(dir.Prefs));
    }
}

/// <summary>
/// Kills a process that saves every frame at random moments, hundreds of times, and checks what it leaves on disk.
/// </summary>
public class PreferenceStoreKillTests
{
    /// <summary>
    /// A minimum, not an exact count: the runs per lane are rounded up, so 7 lanes make 35 each and
    /// 245 in all.
    /// </summary>
    private const int Kills = 240;

    /// <summary>
    /// The path of the helper program is read from metadata in the tests assembly. Both checks fail
    /// with a message of their own, so a missing build is not mistaken for a broken store.
    /// </summary>
    private static string TortureDll()
    {
        string? path = typeof(PreferenceStoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "PrefsTortureDll")?.Value;
        Assert.False(string.IsNullOrEmpty(path), "the tests assembly does not say where PrefsTorture.dll is");
        Assert.True(File.Exists(path), "PrefsTorture.dll not built at " + path);
        return path!;
    }

    [Fact]
    public void A_killed_process_leaves_a_whole_file_holding_at_least_what_it_reported_written()
    {
        // Looked up before the lanes start, so a missing program fails the test once and not in
        // several threads.
        string dll = TortureDll();
        int lanes = Math.Clamp(Environment.ProcessorCount, 2, 8);
        int perLane = (Kills + lanes - 1) / lanes;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Each lane counts in a slot of its own, so the threads need no lock for it.
        var laneWrites = new int[lanes];

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            // The folder lasts for all trials of the lane, so each run starts from what the
            // previous kill left behind.
            using var dir = new TempDir();
            // A fixed seed per lane repeats the same series of delays, though where in a write the
            // kill lands still depends on the machine.
            var rng = new Random(1000 + lane);
            int lastDurable = -1;   // the highest value any run in this folder has reported as written
            // One failure in any lane stops the others at their next trial.
            for (int trial = 0; trial < perLane && failures.IsEmpty; trial++)
            {
                string? problem = KillOnce(dll, dir, rng, ref lastDurable, ref laneWrites[lane]);
                if (problem != null) failures.Enqueue($"lane {lane}, trial {trial}: {problem}");
            }
        });

        Assert.Empty(failures);
        // Most kills must have raced real writes, not only start-up.
        Assert.True(laneWrites.Sum() >= lanes * perLane / 2, "only " + laneWrites.Sum() + " runs reported a completed write");
    }

    /// <summary>
    /// Starts the helper, kills it after a random delay and checks the folder. Returns null when
    /// all is well, otherwise the problem as text. The highest value reported as written is carried
    /// in lastDurable from run to run, and runsWithWrites grows only when this run reported a
    /// write.
    /// </summary>
    private static string? KillOnce(string dll, TempDir dir, Random rng, ref int lastDurable, ref int runsWithWrites)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(dir.Path);
        psi.ArgumentList.Add("30");

        int reported = -1;
        int? readyAt = null;
        var ready = new ManualResetEventSlim();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Runs on another thread. "ready N" gives the value the run started from, and "durable N"
        // a value it claims is on disk, of which the highest is kept. A null marks the end of the
        // output. The start value is stored before the event is set, so it is there once the wait
        // ends.
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var parts = e.Data.Split(' ');
            if (parts[0] == "ready") { readyAt = int.Parse(parts[1]); ready.Set(); }
            else if (parts[0] == "durable") Volatile.Write(ref reported, Math.Max(Volatile.Read(ref reported), int.Parse(parts[1])));
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // Both streams are read all the time, because a full pipe would block the helper and it
        // would no longer be saving when killed.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        // Let it run for a random stretch after start-up: anywhere inside or between writes.
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return "PrefsTorture never became ready: " + stderr;
        }
        // Waits 0 to 44 milliseconds, as the upper bound of Next is exclusive.
        Thread.Sleep(rng.Next(0, 45));
        // A process that ended by itself was not interrupted, so the trial would prove nothing.
        if (p.HasExited) return "PrefsTorture exited on its own with code " + p.ExitCode + ": " + stderr;
        p.Kill(entireProcessTree: true);
        // With the output drained, no further "durable" line can arrive, and the value in
        // "reported" is final for the checks below.
        p.WaitForExit();   // also drains the output already written

        // Checked before lastDurable takes in this run's reports, since it concerns the runs
        // before. If one of them reported 57 and this one started from 56, a value called written
        // was lost.
        if (readyAt < lastDurable) return $"the run started from {readyAt}, below the reported {lastDurable}";
        if (reported >= 0) runsWithWrites++;
        lastDurable = Math.Max(lastDurable, reported);

        // Before the first reported write a missing file is a legitimate result, as the kill may
        // have come too early.
        if (lastDurable >= 0 && !File.Exists(dir.Prefs)) return "the file is missing after a kill";
        using var store = PreferenceStore.Open(dir.Prefs);
        // Open puts damaged content aside, so any such file means that the kill left a broken one.
        if (dir.Corrupt().Length > 0) return "the file was damaged: " + File.ReadAllText(dir.Corrupt()[0]);
        // The default -1 means that nothing was saved yet. The count may lie above lastDurable,
        // because a kill can strike after the write and before its report, but it may not lie
        // below.
        int count = store.GetInt("torture.count", -1);
        if (count < lastDurable) return $"the file holds {count}, below the reported {lastDurable}";
        if (count >= 0)
        {
            // The three values of one frame always travel together.
            if (store.GetFloat("torture.half") != count * 0.5f || store.GetString("torture.text") != "n" + count)
                return $"torn snapshot: {count}, {store.GetFloat("torture.half")}, {store.GetString("torture.text")}";
            // Three of the entries are the values compared above; the total also catches a file
            // that lost some of the others.
            if (store.Entries().Count != 153) return "expected 153 entries, found " + store.Entries().Count;
        }
        return null;
    }
}
