using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MiniGameHub.Engine;

/// <summary>
/// The <c>prefs</c> subcommand: inspects and edits the saved values of a data folder.
/// <code>
/// prefs dump [--data-dir DIR]                          one JSON object of key → value on standard output
/// prefs get KEY [--data-dir DIR]                       the value alone
/// prefs set KEY int|float|string VALUE [--data-dir DIR]   written to disk before returning
/// </code>
/// The option may stand anywhere after the verb; <c>--</c> ends the options (for a string value that starts with "--").
/// Exit codes: 0 done, 1 missing key or failed write, 2 bad usage.
/// </summary>
public static class PrefsCommand
{
    public const string Usage = "usage: prefs dump|get KEY|set KEY int|float|string VALUE [--data-dir DIR]";

    /// <summary>Runs the subcommand. <paramref name="args"/> start with the verb (a leading "prefs" is skipped).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int start = args.Length > 0 && args[0] == "prefs" ? 1 : 0;
        if (args.Length <= start) return BadUsage(stderr, "prefs: missing verb (dump, get or set).");
        string verb = args[start];

        string? dataDir = null;
        var positional = new List<string>();
        bool optionsEnded = false;
        for (int i = start + 1; i < args.Length; i++)
        {
            string a = args[i];
            if (optionsEnded) { positional.Add(a); continue; }
            if (a == "--") { optionsEnded = true; continue; }
            if (a == "--data-dir" || a.StartsWith("--data-dir=", StringComparison.Ordinal))
            {
                string value;
                if (a == "--data-dir")
                {
                    if (i + 1 >= args.Length) return BadUsage(stderr, "prefs: --data-dir needs a folder.");
                    value = args[++i];
                }
                else value = a["--data-dir=".Length..];
                if (value.Length == 0) return BadUsage(stderr, "prefs: --data-dir needs a folder.");
                if (dataDir != null) return BadUsage(stderr, "prefs: --data-dir given twice.");
                dataDir = value;
                continue;
            }
            if (a.StartsWith("--", StringComparison.Ordinal)) return BadUsage(stderr, "prefs: unknown option " + a + ".");
            positional.Add(a);
        }

        int expected = verb switch { "dump" => 0, "get" => 1, "set" => 3, _ => -1 };
        if (expected < 0) return BadUsage(stderr, "prefs: unknown verb \"" + verb + "\".");
        if (positional.Count != expected)
            return BadUsage(stderr, "prefs " + verb + ": expected " + expected + " argument(s), got " + positional.Count + ".");

        // Validate the value before touching the data folder.
        Action<PreferenceStore>? apply = null;
        object? newValue = null;
        if (verb == "set")
        {
            string key = positional[0], type = positional[1], text = positional[2];
            switch (type)
            {
                case "int":
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                        return BadUsage(stderr, "prefs set: \"" + text + "\" is not a 32-bit integer.");
                    newValue = i;
                    apply = s => s.SetInt(key, i);
                    break;
                case "float":
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                        return BadUsage(stderr, "prefs set: \"" + text + "\" is not a number.");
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
        }

        string path = Path.Combine(dataDir ?? PreferenceStore.DefaultDataDir(), PreferenceStore.FileName);
        using var store = PreferenceStore.Open(path);
        switch (verb)
        {
            case "dump":
                stdout.Write(Dump(store));
                stdout.WriteLine();
                return 0;

            case "get":
            {
                string key = positional[0];
                var found = store.Entries().FirstOrDefault(e => e.Key == key);
                if (found.Key == null)
                {
                    stderr.WriteLine("prefs get: no key \"" + key + "\" in " + path + ".");
                    return 1;
                }
                stdout.WriteLine(Format(found.Value));
                return 0;
            }

            default:
            {
                string key = positional[0];
                var before = store.Entries().FirstOrDefault(e => e.Key == key);
                bool unchanged = before.Key != null && Same(before.Value, newValue!);
                long writes = store.WritesCompleted;
                apply!(store);
                store.Flush();
                if (!unchanged && store.WritesCompleted == writes)
                {
                    stderr.WriteLine("prefs set: could not write " + path + ".");
                    return 1;
                }
                return 0;
            }
        }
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
        stderr.WriteLine(message);
        stderr.WriteLine(Usage);
        return 2;
    }
}
