using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MiniGameHub.Engine;

/// <summary>
/// The operations behind a game's <c>prefs</c> subcommand, on the store of one data folder (the game parses the command
/// line). Exit codes: 0 done, 1 missing key, unreadable or damaged file, or failed write, 2 bad usage, 4 (set) a copy
/// of the game runs on the folder.
/// </summary>
public static class PrefsCommand
{
    /// <summary>Writes every entry as one JSON object of key → value; never changes the folder.</summary>
    public static int Dump(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        using var store = OpenToRead(dataDir, stderr, "dump");
        if (store == null) return 1;
        stdout.Write(Dump(store));
        stdout.WriteLine();
        return 0;
    }

    /// <summary>Writes the value of one key alone; never changes the folder.</summary>
    public static int Get(string dataDir, string key, TextWriter stdout, TextWriter stderr)
    {
        using var store = OpenToRead(dataDir, stderr, "get");
        if (store == null) return 1;
        var found = store.Entries().FirstOrDefault(e => e.Key == key);
        if (found.Key == null)
        {
            stderr.WriteLine("prefs get: no key \"" + key + "\" in " + store.FilePath + ".");
            return 1;
        }
        stdout.WriteLine(Format(found.Value));
        return 0;
    }

    /// <summary>Stores one value of the given type (int, float or string) and writes it to disk before returning.</summary>
    public static int Set(string dataDir, string key, string type, string text, TextWriter stdout, TextWriter stderr)
    {
        // Validate the value before touching the data folder.
        if (key.Length == 0) return BadUsage(stderr, "prefs set: the key is empty.");
        Action<PreferenceStore> apply;
        object newValue;
        switch (type)
        {
            case "int":
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                    return BadUsage(stderr, "prefs set: \"" + text + "\" is not a 32-bit integer.");
                newValue = i;
                apply = s => s.SetInt(key, i);
                break;
            case "float":
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    return BadUsage(stderr, "prefs set: \"" + text + "\" is not a finite number.");
                newValue = f;
                apply = s => s.SetFloat(key, f);
                break;
            case "string":
                newValue = text;
                apply = s => s.SetString(key, text);
                break;
            default:
                return BadUsage(stderr, "prefs set: unknown type \"" + type + "\" (int, float or string).");
        }

        // Never under a running game, which would write its own values over this one.
        bool heldElsewhere = false;
        using var folderLock = Directory.Exists(dataDir) ? DataFolderLock.TryAcquire(dataDir, out heldElsewhere, out _) : null;
        if (heldElsewhere)
        {
            stderr.WriteLine("prefs set: the game is running on the data folder " + dataDir + "; close it first.");
            return DataFolderLock.ExitHeldElsewhere;
        }
        string path = Path.Combine(dataDir, PreferenceStore.FileName);
        using var store = PreferenceStore.Open(path);
        if (store.WriteProblem != null)
        {
            stderr.WriteLine("prefs set: " + store.WriteProblem);
            return 1;
        }
        var before = store.Entries().FirstOrDefault(e => e.Key == key);
        bool unchanged = before.Key != null && Same(before.Value, newValue);
        long writes = store.WritesCompleted;
        apply(store);
        store.Flush();
        if (!unchanged && store.WritesCompleted == writes)
        {
            stderr.WriteLine("prefs set: could not write " + path + ".");
            return 1;
        }
        return 0;
    }

    /// <summary>Opens the folder's store without changing anything; null with one line when it cannot be read whole.</summary>
    private static PreferenceStore? OpenToRead(string dataDir, TextWriter stderr, string verb)
    {
        if (!Directory.Exists(dataDir))
        {
            stderr.WriteLine("prefs " + verb + ": the data folder " + dataDir + " does not exist.");
            return null;
        }
        var store = PreferenceStore.OpenReadOnly(Path.Combine(dataDir, PreferenceStore.FileName), out string? problem);
        if (problem == null) return store;
        store.Dispose();
        stderr.WriteLine("prefs " + verb + ": " + problem);
        return null;
    }

    /// <summary>The store's entries as one indented JSON object of key → value, in ordinal key order.</summary>
    public static string Dump(PreferenceStore store)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in store.Entries())
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: PreferenceStore.WriteFloat(w, key, f); break;
                    default: w.WriteString(key, (string)value); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private static string Format(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        _ => (string)value,
    };

    private static bool Same(object a, object b) => (a, b) switch
    {
        (int x, int y) => x == y,
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        _ => false,
    };

    private static int BadUsage(TextWriter stderr, string message)
    {
        stderr.WriteLine("error: " + message);
        return 2;
    }
}
