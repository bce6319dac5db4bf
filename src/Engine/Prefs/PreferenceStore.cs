using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MiniGameHub.Engine;

/// <summary>
/// Ints, floats and strings by key, kept in memory and written to one JSON file without ever stalling a frame.
/// </summary>
/// <remarks>
/// <para>The game reads and writes from the main thread only. <see cref="Save"/> merely raises a flag. Once per frame
/// the runtime calls <see cref="EndFrame"/>: if a save was asked for and something changed since the last snapshot, the
/// entries are copied into a snapshot (a flat array, recycled between writes) and handed to a background writer thread.
/// Only the newest snapshot waits for the writer, so writes coalesce and at most one is in flight.</para>
/// <para>The writer replaces the file atomically: it writes <c>&lt;file&gt;.tmp</c>, flushes it to the disk, copies the
/// current file to <c>&lt;file&gt;.bak</c> (itself through a flushed temporary, so the backup is never torn either) and
/// renames the temporary over the file. At every instant the file holds the old or the new content, whole.</para>
/// <para>Loading falls back from the file to the backup to an empty store. A file that cannot be parsed at all, or that
/// declares a format version this code does not know, is renamed to <c>&lt;file&gt;.corrupt-yyyyMMddHHmmss</c> (never
/// overwritten, never deleted) with one error line. A file that parses but has damaged members (a value of the wrong
/// type, an unknown member, a key in two sections) keeps every readable value; each damaged member is named in one
/// line and falls back to its nearest sound reading (a quoted number), else to the backup's value of it where the backup
/// holds one readable, else is dropped, and a copy of the file is kept as
/// <c>&lt;file&gt;.corrupt-…</c>. A file that cannot be read for lack of permission is left alone and the store never
/// writes over it (<see cref="WriteProblem"/>). The backup is a convenience: failing to write it never stops the file
/// itself from being written.</para>
/// </remarks>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>The name of the store's file inside a data folder.</summary>
    public const string FileName = "prefs.json";

    private const int FormatVersion = 1;

    private enum Kind : byte { Int, Float, String }

    /// <summary>One stored value: the int or the float's bits in <see cref="Bits"/>, or the string.</summary>
    private readonly struct Value(Kind kind, int bits, string? text)
    {
        public readonly Kind Kind = kind;
        public readonly int Bits = bits;
        public readonly string? Text = text;

        public static Value OfInt(int v) => new(Kind.Int, v, null);
        public static Value OfFloat(float v) => new(Kind.Float, BitConverter.SingleToInt32Bits(v), null);
        public static Value OfString(string v) => new(Kind.String, 0, v);

        public float Float => BitConverter.Int32BitsToSingle(Bits);

        public bool SameAs(in Value other) =>
            Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

        public object Boxed => Kind switch
        {
            Kind.Int => Bits,
            Kind.Float => Float,
            _ => Text ?? "",
        };
    }

    /// <summary>An immutable copy of the entries as they were at one version (immutable once handed over).</summary>
    private sealed class Snapshot
    {
        public KeyValuePair<string, Value>[] Items = new KeyValuePair<string, Value>[64];
        public int Count;
        public long Version;

        public void Fill(Dictionary<string, Value> entries, long version)
        {
            if (Items.Length < entries.Count) Items = new KeyValuePair<string, Value>[Math.Max(entries.Count, Items.Length * 2)];
            int i = 0;
            foreach (var pair in entries) Items[i++] = pair;
            // Drop references left from a larger, earlier fill so that old strings can be collected.
            if (Count > i) Array.Clear(Items, i, Count - i);
            Count = i;
            Version = version;
        }
    }

    private sealed class KeyOrder : IComparer<KeyValuePair<string, Value>>
    {
        public static readonly KeyOrder Instance = new();
        public int Compare(KeyValuePair<string, Value> x, KeyValuePair<string, Value> y) => string.CompareOrdinal(x.Key, y.Key);
    }

    // ---- main-thread state ----
    private readonly Dictionary<string, Value> entries = new(StringComparer.Ordinal);
    private long version;          // raised by every change
    private long snapshotVersion;  // the version of the newest snapshot handed to the writer
    private bool saveRequested;
    private long snapshotsTaken;
    private bool disposed;
    private readonly bool readOnly;
    private bool writesOff;        // the file could not be read for lack of permission: never write over it
    private string? openProblem;   // why the data folder cannot take this store's writes, found when opening

    // ---- shared with the writer thread ----
    private readonly object ioLock = new();      // held for the whole of one write (by the writer or by Flush)
    private Snapshot? pending;                   // the newest snapshot not yet picked up (Interlocked)
    private Snapshot? spare1, spare2;            // used snapshots, ready to be filled again (Interlocked)
    private long durableVersion;                 // the version the file holds (Volatile; written under ioLock)
    private long failedVersion = -1;             // the version whose write failed last, until a write succeeds
    private string? lastFailure;                 // why the last write failed, until a write succeeds (Volatile)
    private int backupFailures;                  // writer-only: backups that could not be written, in a row
    private long writesCompleted;
    private int failureStreak;                   // writer-only: failed writes since the last good one
    private readonly AutoResetEvent? wake;
    private readonly Thread? writer;
    private volatile bool stopping;

    // ---- writer-thread buffers ----
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter? json;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep non-ASCII text (names, dates in other scripts) readable in the file instead of \u escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is meant to be readable and editable by hand.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private PreferenceStore(string? filePath, bool readOnly = false)
    {
        FilePath = filePath;
        this.readOnly = readOnly;
        if (filePath == null || readOnly) return;
        wake = new AutoResetEvent(false);
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Preference writer" };
        writer.Start();
    }

    /// <summary>A store that lives in memory only: nothing is read, nothing is ever written.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/>, recovering from a missing or damaged file through the backup
    /// and then the defaults. Never throws: problems are logged and the store starts from what could be recovered.
    /// </summary>
    public static PreferenceStore Open(string filePath)
    {
        string full;
        try { full = Path.GetFullPath(filePath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or System.Security.SecurityException)
        {
            Log.Error("Preferences path \"" + filePath + "\" is not usable (" + e.Message + "); keeping preferences in memory only.");
            return InMemory();
        }
        var store = new PreferenceStore(full);
        // Saves are their user's alone (a copy aside takes the mode of the file it copies), older ones kept aside too.
        DataFiles.MakePrivate(full);
        DataFiles.MakePrivate(full + ".bak");
        try
        {
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder && Directory.Exists(folder))
                foreach (var aside in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".corrupt-*")) DataFiles.MakePrivate(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a folder that cannot be listed keeps them as they are */ }
        store.Load(moveAside: true, out _);
        store.ProbeFolder();
        return store;
    }

    /// <summary>
    /// Opens the store kept in <paramref name="filePath"/> for reading only: nothing is moved, copied or written, ever.
    /// <paramref name="problem"/> says what is wrong when the file (or, failing it, its backup) is damaged or unreadable;
    /// the store then holds what could be read.
    /// </summary>
    public static PreferenceStore OpenReadOnly(string filePath, out string? problem)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath), readOnly: true);
        store.Load(moveAside: false, out problem);
        return store;
    }

    /// <summary>
    /// Why this store's values cannot reach the disk, or null while they can: the data folder is not writable, the file
    /// could not be read for lack of permission (so it is never written over), or the last write failed.
    /// </summary>
    public string? WriteProblem
    {
        get
        {
            if (FilePath == null || readOnly) return null;
            if (openProblem != null) return openProblem;
            string? failure = Volatile.Read(ref lastFailure);
            return failure == null ? null : "the preferences could not be written to " + FilePath + " (" + failure + ")";
        }
    }

    /// <summary>Checks once at opening that the file's folder exists (or can be made) and takes new files.</summary>
    private void ProbeFolder()
    {
        if (openProblem != null) return;
        string? dir = Path.GetDirectoryName(FilePath!);
        if (string.IsNullOrEmpty(dir)) return;
        string probe = Path.Combine(dir, "." + Path.GetFileName(FilePath!) + ".probe-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            DataFiles.CreateFolder(dir);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            openProblem = "the data folder " + dir + " cannot be written (" + e.Message + "); nothing is saved this run";
            Log.Error("Preferences: " + openProblem + ".");
        }
    }

    /// <summary>
    /// A game's data folder when none is given: the platform's per-user application data folder plus the game's
    /// <paramref name="folderName"/> (%APPDATA% on Windows, ~/Library/Application Support on macOS, $XDG_DATA_HOME or
    /// ~/.local/share elsewhere).
    /// </summary>
    public static string DefaultDataDir(string folderName)
    {
        string root = "";
        try
        {
            if (OperatingSystem.IsWindows())
            {
                root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }
            else
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                if (OperatingSystem.IsMacOS() && home.Length > 0)
                {
                    root = Path.Combine(home, "Library", "Application Support");
                }
                else
                {
                    string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                    if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) root = xdg;
                    else if (home.Length > 0) root = Path.Combine(home, ".local", "share");
                }
            }
            if (root.Length == 0) root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.Security.SecurityException)
        {
            root = "";
        }
        if (root.Length == 0) root = Path.GetFullPath(".");
        return Path.Combine(root, folderName);
    }

    /// <summary>The file behind the store, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Completed writes of the file by this store (each one whole and flushed to the disk).</summary>
    public long WritesCompleted => Interlocked.Read(ref writesCompleted);

    /// <summary>
    /// True when a value changed after the newest snapshot and no save has been asked for since: a change that only a
    /// later save, or the quit, would bring to the disk.
    /// </summary>
    public bool HasUnsavedChanges => version != snapshotVersion && !saveRequested;

    /// <summary>Snapshots handed to the writer (by <see cref="EndFrame"/> or <see cref="Flush"/>).</summary>
    public long SnapshotsTaken => snapshotsTaken;

    // ------------------------------------------------------------------ values

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) ? v.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, Value.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, Value.OfFloat(value));
    public void SetString(string key, string value) => Set(key, Value.OfString(value ?? ""));

    public bool HasKey(string key) => key != null && entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key != null && entries.Remove(key)) version++;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        version++;
    }

    /// <summary>Every entry as key → boxed int, float or string, in ordinal key order.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries()
    {
        var list = new List<KeyValuePair<string, object>>(entries.Count);
        foreach (var pair in entries) list.Add(new KeyValuePair<string, object>(pair.Key, pair.Value.Boxed));
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>
    /// A copy of a store's entries that <see cref="CopyTo"/> fills again in place: once its array is large enough,
    /// taking a copy allocates nothing (a bug report's saved values, copied once a minute).
    /// </summary>
    public sealed class EntriesCopy
    {
        private readonly Snapshot snapshot = new();

        internal void Take(PreferenceStore store) => snapshot.Fill(store.entries, store.version);

        /// <summary>The entries as <see cref="Entries"/> gives them (boxed ints, floats and strings), in ordinal key order.</summary>
        public List<KeyValuePair<string, object>> ToList()
        {
            var list = new List<KeyValuePair<string, object>>(snapshot.Count);
            for (int i = 0; i < snapshot.Count; i++) list.Add(new(snapshot.Items[i].Key, snapshot.Items[i].Value.Boxed));
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>Fills <paramref name="copy"/> with the entries as they are now.</summary>
    public void CopyTo(EntriesCopy copy) => copy.Take(this);

    /// <summary>
    /// Writes these entries (boxed ints, floats and strings, as <see cref="Entries"/> gives them) to a file of the store's
    /// format, flushed to disk, so that a data folder holding it starts from them.
    /// </summary>
    public static void WriteFile(string path, IEnumerable<KeyValuePair<string, object>> values)
    {
        var store = new PreferenceStore(null);
        foreach (var kv in values)
        {
            switch (kv.Value)
            {
                case int i: store.SetInt(kv.Key, i); break;
                case float f: store.SetFloat(kv.Key, f); break;
                case string t: store.SetString(kv.Key, t); break;
            }
        }
        var snapshot = new Snapshot();
        snapshot.Fill(store.entries, 0);
        WriteDurably(path, store.Serialize(snapshot));
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        if (key != null && entries.TryGetValue(key, out value) && value.Kind == kind) return true;
        value = default;
        return false;
    }

    private void Set(string key, Value value)
    {
        if (key == null)
        {
            Log.Error("Preferences: a value was set with a null key; ignored.");
            return;
        }
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out bool existed);
        if (existed && slot.SameAs(value)) return;
        slot = value;
        version++;
    }

    // ------------------------------------------------------------------ saving

    /// <summary>Asks for the current values to reach the disk. Only raises a flag; the work happens at the end of the frame.</summary>
    public void Save() => saveRequested = true;

    /// <summary>
    /// The runtime's end-of-frame call: when a save was asked for and something changed since the last snapshot (or the
    /// last snapshot's write failed), copies the entries and wakes the writer. Does nothing otherwise. Never blocks.
    /// </summary>
    public void EndFrame()
    {
        if (!saveRequested) return;
        saveRequested = false;
        if (writer == null || disposed || writesOff) return;
        if (version == snapshotVersion && Volatile.Read(ref failedVersion) != snapshotVersion) return;
        TakeSnapshot();
        wake!.Set();
    }

    /// <summary>
    /// Writes the current values now, on the calling thread, if they differ from what the file holds; waits for a write
    /// in flight first. Used when the game quits. Failures are logged, never thrown.
    /// </summary>
    public void Flush()
    {
        if (FilePath == null || readOnly || writesOff) return;
        saveRequested = false;
        lock (ioLock)
        {
            // Holding the lock, no write is in flight: the file holds durableVersion.
            if (Volatile.Read(ref durableVersion) == version) return;
            TakeSnapshot();
            WritePending();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        if (writer == null) return;
        stopping = true;
        wake!.Set();
        writer.Join();
        wake.Dispose();
        json?.Dispose();
    }

    private void TakeSnapshot()
    {
        var snapshot = Interlocked.Exchange(ref spare1, null) ?? Interlocked.Exchange(ref spare2, null) ?? new Snapshot();
        snapshot.Fill(entries, version);
        snapshotVersion = version;
        snapshotsTaken++;
        var superseded = Interlocked.Exchange(ref pending, snapshot);
        if (superseded != null) Recycle(superseded);
    }

    /// <summary>Keeps a used snapshot for reuse. Two slots suffice: at most one is being written and one pending.</summary>
    private void Recycle(Snapshot snapshot)
    {
        if (Interlocked.CompareExchange(ref spare1, snapshot, null) != null)
            Interlocked.CompareExchange(ref spare2, snapshot, null);
    }

    private void WriterLoop()
    {
        while (true)
        {
            wake!.WaitOne();
            if (stopping) return;   // Dispose has flushed already.
            lock (ioLock) WritePending();
        }
    }

    /// <summary>Writes the newest pending snapshot, if any. Caller holds <see cref="ioLock"/>.</summary>
    private void WritePending()
    {
        var snapshot = Interlocked.Exchange(ref pending, null);
        if (snapshot == null) return;
        try
        {
            if (snapshot.Version > Volatile.Read(ref durableVersion)) Write(snapshot);
        }
        finally
        {
            Recycle(snapshot);
        }
    }

    private void Write(Snapshot snapshot)
    {
        string path = FilePath!;
        try
        {
            var bytes = Serialize(snapshot);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) DataFiles.CreateFolder(dir);

            string temp = path + ".tmp";
            WriteDurably(temp, bytes);

            // Keep the file being replaced as the backup. Copied rather than renamed so that the file itself never
            // goes missing; written through its own temporary so that a kill here cannot tear the backup either.
            // A backup that cannot be written (a folder in its place, say) never keeps the file itself from being saved.
            if (File.Exists(path)) WriteBackup(path);

            File.Move(temp, path, overwrite: true);

            Volatile.Write(ref durableVersion, snapshot.Version);
            Volatile.Write(ref failedVersion, -1);
            Volatile.Write(ref lastFailure, null);
            Interlocked.Increment(ref writesCompleted);
            if (failureStreak > 0)
            {
                Log.Info("Preferences written to " + path + " again after " + failureStreak + " failed attempt(s).");
                failureStreak = 0;
            }
        }
        catch (Exception e)
        {
            Volatile.Write(ref failedVersion, snapshot.Version);
            Volatile.Write(ref lastFailure, e.GetType().Name + ": " + e.Message);
            failureStreak++;
            // One line per run of failures (a full disk would otherwise log on every changed frame).
            if (failureStreak == 1)
                Log.Warning("Preferences could not be written to " + path + " (" + e.GetType().Name + ": " + e.Message + "); will retry at the next save.");
        }
    }

    private void WriteBackup(string path)
    {
        string backup = path + ".bak";
        string backupTemp = backup + ".tmp";
        try
        {
            File.Delete(backupTemp);
            File.Copy(path, backupTemp, overwrite: true);
            DataFiles.MakePrivate(backupTemp);
            using (var fs = new FileStream(backupTemp, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(true);
            File.Move(backupTemp, backup, overwrite: true);
            backupFailures = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (backupFailures++ == 0)
                Log.Warning("Preferences backup " + backup + " could not be written (" + e.Message + "); the file itself is still saved.");
            try { File.Delete(backupTemp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { /* nothing to remove */ }
        }
    }

    private static void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        File.Delete(path);   // a leftover temporary, whatever it is (a pipe there would hold the write)
        using var fs = new FileStream(path, DataFiles.Writing(FileMode.Create));
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private ReadOnlySpan<byte> Serialize(Snapshot snapshot)
    {
        Array.Sort(snapshot.Items, 0, snapshot.Count, KeyOrder.Instance);
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer, WriterOptions);
        else json.Reset(buffer);

        json.WriteStartObject();
        json.WriteNumber("version", FormatVersion);
        WriteSection(json, snapshot, Kind.Int, "ints");
        WriteSection(json, snapshot, Kind.Float, "floats");
        WriteSection(json, snapshot, Kind.String, "strings");
        json.WriteEndObject();
        json.Flush();
        buffer.Write("\n"u8);
        return buffer.WrittenSpan;
    }

    private static void WriteSection(Utf8JsonWriter w, Snapshot snapshot, Kind kind, string name)
    {
        w.WriteStartObject(name);
        var items = snapshot.Items;
        for (int i = 0; i < snapshot.Count; i++)
        {
            var (key, value) = (items[i].Key, items[i].Value);
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, value.Bits); break;
                case Kind.Float: WriteFloat(w, key, value.Float); break;
                default: w.WriteString(key, value.Text); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Finite floats as JSON numbers in their shortest round-trip form; NaN and the infinities as strings.</summary>
    internal static void WriteFloat(Utf8JsonWriter w, string key, float f)
    {
        if (float.IsFinite(f)) w.WriteNumber(key, f);
        else w.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
    }

    // ------------------------------------------------------------------ loading

    private enum LoadOutcome { Loaded, Absent, Failed, Denied }

    private void Load(bool moveAside, out string? problem)
    {
        string path = FilePath!;
        string backup = path + ".bak";
        problem = null;

        var main = TryLoadFile(path, "file", moveAside, ref problem, fallback: backup);
        if (main == LoadOutcome.Loaded) return;
        if (main == LoadOutcome.Denied)
        {
            // The file is there but not ours to read: never write over it. The backup may still show the values.
            writesOff = !readOnly;
            openProblem = problem;
            string? ignored = null;
            if (TryLoadFile(backup, "backup", moveAside: false, ref ignored) == LoadOutcome.Loaded)
                Log.Warning("Preferences: showing the values of the backup " + backup + "; nothing is saved this run.");
            return;
        }
        var fromBackup = TryLoadFile(backup, "backup", moveAside, ref problem);
        if (fromBackup == LoadOutcome.Loaded)
        {
            Log.Warning("Preferences restored from the backup " + backup + ".");
            return;
        }
        if (main != LoadOutcome.Absent || fromBackup != LoadOutcome.Absent)
            Log.Warning("Preferences: no usable file or backup at " + path + "; starting from defaults.");
        else
            Log.Info("Preferences: no saved file at " + path + "; starting from defaults.");
    }

    /// <summary>
    /// Loads one file into the store. A file that cannot be parsed at all is moved aside (when allowed); one with damaged
    /// members loads what it can and is copied aside. <paramref name="problem"/> gets the first problem met.
    /// </summary>
    private LoadOutcome TryLoadFile(string path, string what, bool moveAside, ref string? problem, string? fallback = null)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return LoadOutcome.Absent;
            bytes = DataFiles.ReadRegular(path);
        }
        catch (FileNotFoundException)
        {
            return LoadOutcome.Absent;   // gone since it was seen
        }
        catch (UnauthorizedAccessException e)
        {
            string text = "the preferences " + what + " " + path + " cannot be read (permission denied: " + e.Message + "); it is left as it is and nothing is saved over it";
            Log.Error("Preferences: " + text + ".");
            problem ??= text;
            return LoadOutcome.Denied;
        }
        catch (Exception e) when (e is IOException or System.Security.SecurityException)
        {
            string text = "the preferences " + what + " " + path + " cannot be read (" + e.Message + ")";
            problem ??= text;
            if (moveAside) MoveAside(path, what, "unreadable: " + e.Message);
            else Log.Error("Preferences: " + text + ".");
            return LoadOutcome.Failed;
        }

        var loaded = new Dictionary<string, Value>(StringComparer.Ordinal);
        var damaged = new List<string>();
        var dropped = new List<(string Key, Kind Kind, int Line)>();
        string? fatal = Parse(bytes, loaded, damaged, dropped);
        if (fatal != null)
        {
            problem ??= "the preferences " + what + " " + path + " is damaged (" + fatal + ")";
            if (moveAside) MoveAside(path, what, fatal);
            else Log.Error("Preferences " + what + " " + path + " is damaged (" + fatal + ").");
            return LoadOutcome.Failed;
        }
        if (dropped.Count > 0 && fallback != null) TakeFromBackup(fallback, loaded, damaged, dropped);
        if (damaged.Count > 0)
        {
            problem ??= "the preferences " + what + " " + path + " has damaged members (" + string.Join("; ", damaged) + ")";
            foreach (var line in damaged) Log.Error("Preferences " + what + " " + path + ": " + line + ".");
            if (moveAside) CopyAside(path, what);
        }
        foreach (var pair in loaded) entries[pair.Key] = pair.Value;
        return LoadOutcome.Loaded;
    }

    /// <summary>
    /// Fills the members dropped from the file with the backup's values where the backup holds a readable one (the
    /// backup is the file as it was one save earlier), saying so in each member's line. A backup that cannot be read
    /// gives nothing and says nothing here: the members stay dropped.
    /// </summary>
    private static void TakeFromBackup(string backup, Dictionary<string, Value> loaded, List<string> damaged, List<(string Key, Kind Kind, int Line)> dropped)
    {
        var fromBackup = new Dictionary<string, Value>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(backup) || Parse(DataFiles.ReadRegular(backup), fromBackup, new List<string>(), null) != null) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException) { return; }
        foreach (var (key, kind, line) in dropped)
        {
            // The backup's value, of the kind the file's section holds.
            if (loaded.ContainsKey(key) || !fromBackup.TryGetValue(key, out var value) || value.Kind != kind) continue;
            loaded[key] = value;
            damaged[line] = damaged[line][..^DroppedText.Length] + "; taken from the backup as " + Shorten(Shown(value));
        }
    }

    private const string DroppedText = "; dropped";

    private static string Shown(in Value v) => v.Kind switch
    {
        Kind.Int => v.Bits.ToString(CultureInfo.InvariantCulture),
        Kind.Float => v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => JsonSerializer.Serialize(v.Text),
    };

    /// <summary>
    /// Parses the file format into <paramref name="into"/>. Returns why the file as a whole is unusable, or null; damaged
    /// members that do not spoil the rest are described in <paramref name="damaged"/> and skipped or read as they
    /// nearest soundly can.
    /// </summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Value> into, List<string> damaged, List<(string Key, Kind Kind, int Line)>? dropped)
    {
        if (bytes.Length == 0) return "the file is empty";
        var utf8 = bytes.AsMemory();
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];   // a byte-order mark from an editor
        try
        {
            using var doc = JsonDocument.Parse(utf8, ReadOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not a JSON object";
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || !ver.TryGetInt32(out int v))
                return "no \"version\" number";
            if (v != FormatVersion) return "unknown format version " + ver.GetRawText();

            var seenSections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version": break;
                    case "ints":
                    case "floats":
                    case "strings":
                        if (!seenSections.Add(section.Name)) { damaged.Add("section \"" + section.Name + "\" appears twice; the first one is kept"); break; }
                        ParseSection(section.Name, section.Value, into, damaged, dropped);
                        break;
                    default:
                        damaged.Add("unknown member \"" + section.Name + "\" is ignored");
                        break;
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
    }

    private static void ParseSection(string name, JsonElement section, Dictionary<string, Value> into, List<string> damaged, List<(string Key, Kind Kind, int Line)>? dropped)
    {
        if (section.ValueKind != JsonValueKind.Object) { damaged.Add("\"" + name + "\" is not an object; its values are lost"); return; }
        foreach (var member in section.EnumerateObject())
        {
            var e = member.Value;
            Value value;
            switch (name)
            {
                case "ints":
                    if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) value = Value.OfInt(i);
                    else if (e.ValueKind == JsonValueKind.String && int.TryParse(e.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i))
                    {
                        damaged.Add("int \"" + member.Name + "\" is quoted; read as " + i.ToString(CultureInfo.InvariantCulture));
                        value = Value.OfInt(i);
                    }
                    else { Drop("int \"" + member.Name + "\" is not a 32-bit integer (" + Shorten(e.GetRawText()) + ")"); continue; }
                    break;
                case "floats":
                    if (TryReadFloat(e, out float f)) value = Value.OfFloat(f);
                    else if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f))
                    {
                        damaged.Add("float \"" + member.Name + "\" is quoted; read as " + f.ToString("R", CultureInfo.InvariantCulture));
                        value = Value.OfFloat(f);
                    }
                    else { Drop("float \"" + member.Name + "\" is not a number (" + Shorten(e.GetRawText()) + ")"); continue; }
                    break;
                default:
                    if (e.ValueKind == JsonValueKind.String) value = Value.OfString(e.GetString()!);
                    else if (e.ValueKind == JsonValueKind.Number)
                    {
                        damaged.Add("string \"" + member.Name + "\" is a number; read as its text");
                        value = Value.OfString(e.GetRawText());
                    }
                    else { Drop("string \"" + member.Name + "\" is not a string (" + Shorten(e.GetRawText()) + ")"); continue; }
                    break;
            }
            if (!into.TryAdd(member.Name, value)) damaged.Add("key \"" + member.Name + "\" appears twice; the first value is kept");

            void Drop(string what)
            {
                dropped?.Add((member.Name, name switch { "ints" => Kind.Int, "floats" => Kind.Float, _ => Kind.String }, damaged.Count));
                damaged.Add(what + DroppedText);
            }
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private static bool TryReadFloat(JsonElement e, out float f)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f) && float.IsFinite(f);
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": f = float.NaN; return true;
                case "Infinity": f = float.PositiveInfinity; return true;
                case "-Infinity": f = float.NegativeInfinity; return true;
            }
        }
        f = 0;
        return false;
    }

    /// <summary>Copies a file with damaged members to &lt;file&gt;.corrupt-yyyyMMddHHmmss[-n], never replacing anything.</summary>
    private static void CopyAside(string path, string what)
    {
        string stamp = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 10_000; n++)
        {
            string target = n == 0 ? stamp : stamp + "-" + n;
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Copy(path, target, overwrite: false);
                DataFiles.MakePrivate(target);
                Log.Error("Preferences " + what + " " + path + " kept every readable value; its damaged text is copied to " + target + ".");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this name first; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Preferences " + what + " " + path + ": its damaged text could not be copied aside (" + e.Message + ").");
                return;
            }
        }
    }

    /// <summary>Renames a damaged file to &lt;file&gt;.corrupt-yyyyMMddHHmmss[-n], never replacing anything.</summary>
    private static void MoveAside(string path, string what, string problem)
    {
        string stamp = path + ".corrupt-" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 10_000; n++)
        {
            string target = n == 0 ? stamp : stamp + "-" + n;
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Error("Preferences " + what + " " + path + " is damaged (" + problem + "); moved it to " + target + ".");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another process took this name first; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Preferences " + what + " " + path + " is damaged (" + problem + ") and could not be moved aside (" + e.Message + ").");
                return;
            }
        }
        Log.Error("Preferences " + what + " " + path + " is damaged (" + problem + ") and no free name was found to move it aside.");
    }
}
