using System.Collections.Concurrent;

namespace MiniGameHub.Engine;

/// <summary>
/// Hands work from platform threads (HTTP completions, the ad SDK, the advertising identifier) to the main thread.
/// Posted actions run at one fixed point of the frame, in the order they were posted; an action posted while the
/// queue is being served runs in the next frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    public static void Post(Action action) => Queue.Enqueue(action);

    public static int Pending => Queue.Count;

    internal static void Drain()
    {
        int n = Queue.Count;
        for (int i = 0; i < n && Queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Error("Main-thread callback failed: " + e); }
        }
    }

    internal static void Reset()
    {
        while (Queue.TryDequeue(out _)) { }
    }
}
