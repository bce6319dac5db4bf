using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using MiniGameHub.Core;
using MiniGameHub.Engine;
using MiniGameHub.PrizeDraw;

namespace MiniGameHub.PrizeDraw;

/// <summary>
/// Reads and writes the prize draw's record, stored as one compact JSON object under "LD_Save_Data": members named
/// and ordered as the fields of <see cref="LD_Data"/>, task types as integers, dates as "MM/dd/yyyy HH:mm:ss" in
/// local time. A stored text is parsed once (the record of the last text read is kept, as the wheel's last-use date
/// is) and every read returns a copy of its own: read, change, save.
/// <para>A missing member reads as a new record's value. A damaged member alone (a wrong type, a date in another form)
/// takes its nearest sound reading or a new record's value with one error line naming it; every other member is kept.
/// A damaged text is never lost: it is kept under a key of its own ("LD_Save_Data.bad-" and the time). Only a text
/// that is not a JSON object at all starts a new record.</para>
/// </summary>
public static class LD_Save
{
    public const string Key = "LD_Save_Data";
    public const string BadKeyPrefix = Key + ".bad-";
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";
    /// <summary>The members of a whole record (the fields of <see cref="LD_Data"/>).</summary>
    private const int MemberCount = 16;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = false };

    // The text last parsed and its record (never handed out: each read gets a copy).
    private static string? parsedText;
    private static LD_Data? parsedRecord;

    public static LD_Data Get_LD_Data()
    {
        string text = Prefs.GetString(Key, "");
        if (text.Length > 0)
        {
            // The store hands back the very string it holds until the value changes, so this is a reference check.
            if (parsedRecord != null && string.Equals(text, parsedText, StringComparison.Ordinal)) return parsedRecord.Copy();
            var damaged = new List<string>();
            var parsed = Parse(text, out string? problem, damaged, out bool whole);
            if (parsed != null && damaged.Count == 0)
            {
                // A record missing members takes a new record's values, dated now: it is read afresh each time.
                if (!whole) return parsed;
                (parsedText, parsedRecord) = (text, parsed);
                return parsed.Copy();
            }
            string aside = KeepAside(text);
            if (parsed != null)
            {
                // Every readable member is kept; each damaged one took its default or its nearest sound reading.
                foreach (var line in damaged) Log.Error("Get LD_Data Error : " + line + ".");
                Log.Error("Get LD_Data Error : the saved record had damaged members; its text was kept under \"" + aside
                    + "\" and the rest of the record was kept.");
                Save_LD_Data(parsed);
                return parsed;
            }
            Log.Error("Get LD_Data Error : the saved record cannot be read (" + problem + "); it was kept under \"" + aside
                + "\" and a new record was started.");
        }
        var fresh = LD_Data.CreateDefault(Clock.Now);
        Save_LD_Data(fresh);
        return fresh;
    }

    /// <summary>Stores the record and asks for it to reach the disk (written off the main thread).</summary>
    public static void Save_LD_Data(LD_Data _Data)
    {
        if (_Data == null)
        {
            Log.Error("Save LD_Data Error : data is null.");
            return;
        }
        Prefs.SetString(Key, ToJson(_Data));
        Prefs.Save();
    }

    // ---- the text form ------------------------------------------------------------------------------

    public static string ToJson(LD_Data d)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("Ticket", d.Ticket);
            w.WriteNumber("PhoneDebris", d.PhoneDebris);
            w.WriteNumber("PlayTime", d.PlayTime);
            WriteTasks(w, "MoreTimesTask", d.MoreTimesTask);
            WriteTasks(w, "MoreDebrisTask", d.MoreDebrisTask);
            w.WriteNumber("SignDay", d.SignDay);
            w.WriteString("LastSignDate", FormatDate(d.LastSignDate));
            w.WriteString("LastPlayDate", FormatDate(d.LastPlayDate));
            w.WriteNumber("todayPlayDiceTime", d.todayPlayDiceTime);
            w.WriteNumber("todayPlayDiceCircle", d.todayPlayDiceCircle);
            w.WriteNumber("todayWatchVideoTime", d.todayWatchVideoTime);
            w.WriteNumber("scratchCount", d.scratchCount);
            w.WriteNumber("wheelCount", d.wheelCount);
            w.WriteNumber("slotsCount", d.slotsCount);
            w.WriteBoolean("signHasNotice", d.signHasNotice);
            w.WriteString("lastOpenAppDate", FormatDate(d.lastOpenAppDate));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteTasks(Utf8JsonWriter w, string name, List<LD_Save_TaskData>? tasks)
    {
        w.WriteStartArray(name);
        if (tasks != null)
            foreach (var t in tasks)
            {
                if (t == null) { w.WriteNullValue(); continue; }
                w.WriteStartObject();
                w.WriteBoolean("_TaskHasGetReward", t._TaskHasGetReward);
                w.WriteNumber("_TaskType", (int)t._TaskType);
                w.WriteNumber("_TaskNeedNum", t._TaskNeedNum);
                w.WriteBoolean("_TaskHasNotice", t._TaskHasNotice);
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    public static string FormatDate(DateTime d) => d.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Parses a stored text; null with the reason when it is not a readable record.</summary>
    public static LD_Data? Parse(string text, out string? problem) => Parse(text, out problem, null);

    /// <summary>
    /// Parses a stored text. Null with the reason when it is not a JSON object at all. Otherwise a record: a member
    /// that cannot be read takes its nearest sound reading (a quoted number; an ISO date, with "Z", an offset or
    /// fractions of a second) or a new record's value, and is described in <paramref name="damaged"/>; without a list
    /// to collect them, any damaged member makes the whole text unreadable.
    /// </summary>
    public static LD_Data? Parse(string text, out string? problem, List<string>? damaged) => Parse(text, out problem, damaged, out _);

    /// <summary>As above; <paramref name="whole"/> tells whether every member was there (none took a new record's value).</summary>
    private static LD_Data? Parse(string text, out string? problem, List<string>? damaged, out bool whole)
    {
        problem = null;
        whole = false;
        int known = 0;
        var notes = damaged ?? new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var d = LD_Data.CreateDefault(Clock.Now);
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                string n = m.Name;
                known++;
                switch (n)
                {
                    case "Ticket": d.Ticket = Int(v, n, d.Ticket, notes); break;
                    case "PhoneDebris": d.PhoneDebris = Int(v, n, d.PhoneDebris, notes); break;
                    case "PlayTime": d.PlayTime = Int(v, n, d.PlayTime, notes); break;
                    case "MoreTimesTask": d.MoreTimesTask = Tasks(v, n, notes); break;
                    case "MoreDebrisTask": d.MoreDebrisTask = Tasks(v, n, notes); break;
                    case "SignDay": d.SignDay = Int(v, n, d.SignDay, notes); break;
                    case "LastSignDate": d.LastSignDate = Date(v, n, d.LastSignDate, notes); break;
                    case "LastPlayDate": d.LastPlayDate = Date(v, n, d.LastPlayDate, notes); break;
                    case "todayPlayDiceTime": d.todayPlayDiceTime = Int(v, n, d.todayPlayDiceTime, notes); break;
                    case "todayPlayDiceCircle": d.todayPlayDiceCircle = Int(v, n, d.todayPlayDiceCircle, notes); break;
                    case "todayWatchVideoTime": d.todayWatchVideoTime = Int(v, n, d.todayWatchVideoTime, notes); break;
                    case "scratchCount": d.scratchCount = Int(v, n, d.scratchCount, notes); break;
                    case "wheelCount": d.wheelCount = Int(v, n, d.wheelCount, notes); break;
                    case "slotsCount": d.slotsCount = Int(v, n, d.slotsCount, notes); break;
                    case "signHasNotice": d.signHasNotice = Bool(v, n, d.signHasNotice, notes); break;
                    case "lastOpenAppDate": d.lastOpenAppDate = Date(v, n, d.lastOpenAppDate, notes); break;
                    default: known--; break;   // a member of a later version: ignored
                }
            }
            whole = known >= MemberCount;
            if (damaged == null && notes.Count > 0) { problem = notes[0]; return null; }
            return d;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
    }

    private static string Raw(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static int Int(JsonElement v, string name, int fallback, List<string> damaged)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        if (v.ValueKind == JsonValueKind.String
            && int.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i))
        {
            damaged.Add(name + " is quoted (" + Raw(v) + "); read as " + i.ToString(CultureInfo.InvariantCulture));
            return i;
        }
        damaged.Add(name + " is not a 32-bit integer (" + Raw(v) + "); it reads as " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    private static bool Bool(JsonElement v, string name, bool fallback, List<string> damaged)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
        }
        damaged.Add(name + " is not true or false (" + Raw(v) + "); it reads as " + (fallback ? "true" : "false"));
        return fallback;
    }

    /// <summary>An ISO 8601 date-time, with fractions of a second, "Z" or an offset allowed.</summary>
    private static readonly System.Text.RegularExpressions.Regex IsoDate = new(
        @"^\d{4}-\d{2}-\d{2}[T ]\d{2}:\d{2}:\d{2}(\.\d{1,7})?(Z|[+-]\d{2}:\d{2})?$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static readonly System.Text.RegularExpressions.Regex RecordDateWithFraction = new(
        @"^\d{2}/\d{2}/\d{4} \d{2}:\d{2}:\d{2}\.\d{1,7}$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static DateTime Date(JsonElement v, string name, DateTime fallback, List<string> damaged)
    {
        string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // The record's own month-first form, read by the store's date reading (which accepts it along with its own).
        if (text != null && text.Length > 0 && text.Length <= 19 && MG_DateText.TryParse(text, out var d)) return d;
        var match = text == null ? null : IsoDate.Match(text);
        if (match is { Success: true }
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var iso))
        {
            // A zone ("Z" or an offset) is brought to local time, as the record keeps it; without one it is local already.
            var local = MG_DateText.ToSecond(match.Groups[2].Success ? iso.LocalDateTime : iso.DateTime);
            damaged.Add(name + " is not in the record's date form (" + Raw(v) + "); read as " + FormatDate(local));
            return local;
        }
        if (text != null && RecordDateWithFraction.IsMatch(text)
            && DateTime.TryParseExact(text, "MM/dd/yyyy HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture, DateTimeStyles.None, out d))
        {
            d = MG_DateText.ToSecond(d);
            damaged.Add(name + " has fractions of a second (" + Raw(v) + "); read as " + FormatDate(d));
            return d;
        }
        damaged.Add(name + " is not a date (" + Raw(v) + "); it reads as " + FormatDate(fallback));
        return fallback;
    }

    private static List<LD_Save_TaskData> Tasks(JsonElement v, string name, List<string> damaged)
    {
        if (v.ValueKind == JsonValueKind.Null) return new List<LD_Save_TaskData>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            damaged.Add(name + " is not a list (" + Raw(v) + "); it reads as an empty list");
            return new List<LD_Save_TaskData>();
        }
        var list = new List<LD_Save_TaskData>(v.GetArrayLength());
        int index = 0;
        foreach (var e in v.EnumerateArray())
        {
            string entry = name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
            index++;
            // An empty entry is written as null and read back as one, so the record's own text always reads back.
            if (e.ValueKind == JsonValueKind.Null) { list.Add(null!); continue; }
            if (e.ValueKind != JsonValueKind.Object)
            {
                damaged.Add(entry + " is not a task (" + Raw(e) + "); it reads as an empty entry");
                list.Add(null!);
                continue;
            }
            var t = new LD_Save_TaskData();
            foreach (var m in e.EnumerateObject())
                switch (m.Name)
                {
                    case "_TaskHasGetReward": t._TaskHasGetReward = Bool(m.Value, entry + "." + m.Name, false, damaged); break;
                    case "_TaskType": t._TaskType = (LD_TaskType)Int(m.Value, entry + "." + m.Name, 0, damaged); break;
                    case "_TaskNeedNum": t._TaskNeedNum = Int(m.Value, entry + "." + m.Name, 0, damaged); break;
                    case "_TaskHasNotice": t._TaskHasNotice = Bool(m.Value, entry + "." + m.Name, false, damaged); break;
                }
            list.Add(t);
        }
        return list;
    }

    /// <summary>Stores an unreadable text under a fresh key of its own and returns that key.</summary>
    private static string KeepAside(string text)
    {
        string stamp = BadKeyPrefix + Clock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string key = stamp;
        for (int n = 1; Prefs.HasKey(key); n++) key = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(key, text);
        return key;
    }
}
