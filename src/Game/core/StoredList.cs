using System.Text;
using MiniGameHub.Engine;

namespace MiniGameHub.Core;

/// <summary>
/// A list kept in the save store under one key: its entries joined by ";", oldest first, the key absent when the list
/// is empty. The hub's owed rewards and the prize draw's keep their lists this way, each with its own entry form.
/// </summary>
public static class StoredList
{
    /// <summary>
    /// The stored entries, each read by <paramref name="parse"/> (null for one that cannot be read: it is dropped with
    /// an error line, <paramref name="errorPrefix"/> + " an owed reward cannot be read and is dropped : " + entry).
    /// </summary>
    public static List<T> Read<T>(string key, Func<string, T?> parse, string errorPrefix, out bool dropped) where T : struct
    {
        var list = new List<T>();
        dropped = false;
        string text = Prefs.GetString(key, "");
        if (text.Length == 0) return list;
        foreach (var entry in text.Split(';'))
        {
            if (parse(entry) is { } value) list.Add(value);
            else
            {
                Log.Error(errorPrefix + " an owed reward cannot be read and is dropped : " + entry);
                dropped = true;
            }
        }
        return list;
    }

    /// <summary>Stores <paramref name="list"/>, each entry written by <paramref name="append"/> (or deletes the key when it is empty), and saves.</summary>
    public static void Write<T>(string key, List<T> list, Action<StringBuilder, T> append)
    {
        if (list.Count == 0) Prefs.DeleteKey(key);
        else
        {
            var sb = new StringBuilder();
            foreach (var item in list)
            {
                if (sb.Length > 0) sb.Append(';');
                append(sb, item);
            }
            Prefs.SetString(key, sb.ToString());
        }
        Prefs.Save();
    }
}
