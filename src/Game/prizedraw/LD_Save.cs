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
/// local time. Every read parses the stored text afresh, so each caller gets its own copy: read, change, save.
/// <para>A missing member reads as a new record's value. A text that cannot be read at all is never lost: it is kept
/// under a key of its own ("LD_Save_Data.bad-" and the time), one error line says so, and play goes on from a new
/// record.</para>
/// </summary>
public static class LD_Save
{
    public const string Key = "LD_Save_Data";
    public const string BadKeyPrefix = Key + ".bad-";
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, SkipValidation = false };

    public static LD_Data Get_LD_Data()
    {
        string text = Prefs.GetString(Key, "");
        if (text.Length > 0)
        {
            var parsed = Parse(text, out string? problem);
            if (parsed != null) return parsed;
            string aside = KeepAside(text);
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
    public static LD_Data? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return null; }
            var d = LD_Data.CreateDefault(Clock.Now);
            foreach (var m in root.EnumerateObject())
            {
                var v = m.Value;
                switch (m.Name)
                {
                    case "Ticket": d.Ticket = Int(v, m.Name); break;
                    case "PhoneDebris": d.PhoneDebris = Int(v, m.Name); break;
                    case "PlayTime": d.PlayTime = Int(v, m.Name); break;
                    case "MoreTimesTask": d.MoreTimesTask = Tasks(v, m.Name); break;
                    case "MoreDebrisTask": d.MoreDebrisTask = Tasks(v, m.Name); break;
                    case "SignDay": d.SignDay = Int(v, m.Name); break;
                    case "LastSignDate": d.LastSignDate = Date(v, m.Name); break;
                    case "LastPlayDate": d.LastPlayDate = Date(v, m.Name); break;
                    case "todayPlayDiceTime": d.todayPlayDiceTime = Int(v, m.Name); break;
                    case "todayPlayDiceCircle": d.todayPlayDiceCircle = Int(v, m.Name); break;
                    case "todayWatchVideoTime": d.todayWatchVideoTime = Int(v, m.Name); break;
                    case "scratchCount": d.scratchCount = Int(v, m.Name); break;
                    case "wheelCount": d.wheelCount = Int(v, m.Name); break;
                    case "slotsCount": d.slotsCount = Int(v, m.Name); break;
                    case "signHasNotice": d.signHasNotice = Bool(v, m.Name); break;
                    case "lastOpenAppDate": d.lastOpenAppDate = Date(v, m.Name); break;
                    default: break;   // a member of a later version: ignored
                }
            }
            return d;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static int Int(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        throw new FormatException(name + " is not a 32-bit integer");
    }

    private static bool Bool(JsonElement v, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException(name + " is not true or false"),
    };

    private static DateTime Date(JsonElement v, string name)
    {
        // The store's date reading accepts the record's own month-first form along with the store's.
        if (v.ValueKind == JsonValueKind.String && MG_DateText.TryParse(v.GetString(), out var d)) return d;
        throw new FormatException(name + " is not a date");
    }

    private static List<LD_Save_TaskData> Tasks(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Null) return new List<LD_Save_TaskData>();
        if (v.ValueKind != JsonValueKind.Array) throw new FormatException(name + " is not a list");
        var list = new List<LD_Save_TaskData>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            // An empty entry is written as null and read back as one, so the record's own text always reads back.
            if (e.ValueKind == JsonValueKind.Null) { list.Add(null!); continue; }
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException(name + " holds something other than tasks");
            var t = new LD_Save_TaskData();
            foreach (var m in e.EnumerateObject())
                switch (m.Name)
                {
                    case "_TaskHasGetReward": t._TaskHasGetReward = Bool(m.Value, m.Name); break;
                    case "_TaskType": t._TaskType = (LD_TaskType)Int(m.Value, m.Name); break;
                    case "_TaskNeedNum": t._TaskNeedNum = Int(m.Value, m.Name); break;
                    case "_TaskHasNotice": t._TaskHasNotice = Bool(m.Value, m.Name); break;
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
