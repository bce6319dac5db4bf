// PrefsTorture DIR [MAX_SECONDS]
//
// Plays "frames" against the preference store in DIR/prefs.json until it is killed: every frame it raises a counter,
// stores it three ways (int, float, string), calls Save and EndFrame as the game loop does, and sleeps about a
// millisecond. Standard output carries:
//   ready N      after opening; N is the counter it found
//   durable N    the counter is now on disk at N or higher
// A test kills this process at random moments and checks that the file always opens whole and never holds less than
// the last "durable" value.
//
// Why "durable N" is safe to claim: each completed write stores a snapshot taken after the one stored by the previous
// write, so once WritesCompleted reaches w, the file holds snapshot number w or a later one. The counter only grows,
// so the value captured in snapshot number w is a lower bound for what the file holds.

using System.Diagnostics;
using MiniGameHub.Engine;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsTorture DIR [MAX_SECONDS]");
    return 2;
}
string dir = args[0];
double maxSeconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60;

Log.ConsoleEnabled = false;
using var store = PreferenceStore.Open(Path.Combine(dir, PreferenceStore.FileName));

// Some bulk, so that a write takes long enough for kills to land inside it.
for (int k = 0; k < 150; k++)
{
    string key = "filler." + k.ToString("D3");
    if (!store.HasKey(key)) store.SetString(key, new string((char)('a' + k % 26), 40 + k));
}

int counter = store.GetInt(TortureKeys.Count);
Console.Out.WriteLine("ready " + counter);

var captured = new List<int> { -1 };   // captured[s] = the counter in snapshot number s (1-based)
long reportedWrites = 0;
var clock = Stopwatch.StartNew();
while (clock.Elapsed.TotalSeconds < maxSeconds)
{
    counter++;
    TortureKeys.Store(store, counter);
    store.Save();
    long before = store.SnapshotsTaken;
    store.EndFrame();
    if (store.SnapshotsTaken != before) captured.Add(counter);

    long writes = store.WritesCompleted;
    if (writes != reportedWrites)
    {
        reportedWrites = writes;
        Console.Out.WriteLine("durable " + captured[(int)writes]);
    }
    Thread.Sleep(1);
}
return 0;

/// <summary>The keys written every frame; the killing test reads the same three names.</summary>
public static class TortureKeys
{
    public const string Count = "torture.count";
    public const string Half = "torture.half";
    public const string Text = "torture.text";

    public static void Store(PreferenceStore store, int counter)
    {
        store.SetInt(Count, counter);
        store.SetFloat(Half, counter * 0.5f);
        store.SetString(Text, "n" + counter);
    }
}
