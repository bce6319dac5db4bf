using System.Runtime.ExceptionServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// The one thread that makes every Raylib window and GL call. Where the platform allows it (X11, Windows), it is a
/// thread of its own, so that the window opens while the game builds its scene; each call from the game's thread
/// hands the work over and waits, so the game and the window never run at the same time. Once the window is open the
/// game's loop itself runs here (<see cref="RaylibWindow.RunFrames"/>): calls made on this thread run inline, so a
/// frame hands nothing over. On other platforms the work runs inline on the caller's thread. A hand-over blocks
/// without spinning on both sides: the waiting thread sleeps until the other is done.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly Thread? thread;
    // Spin count 0: a wait goes straight to sleep.
    private readonly ManualResetEventSlim go = new(false, 0);
    private readonly ManualResetEventSlim done = new(false, 0);
    private Action? work;
    private Exception? failure;
    private bool stopping;

    /// <param name="separate">Run on a thread of its own (else inline).</param>
    /// <param name="first">The first work item, started at once (opening the window); the first call waits for it.</param>
    public WindowThread(bool separate, Action first)
    {
        if (!separate)
        {
            first();
            return;
        }
        work = first;
        thread = new Thread(Loop) { Name = "Window", IsBackground = true };
        thread.Start();
        pendingFirst = true;
    }

    private bool pendingFirst;

    public bool IsSeparate => thread != null;
    public bool IsCurrent => thread == null || Thread.CurrentThread == thread;

    private void Loop()
    {
        while (true)
        {
            var w = work;
            work = null;
            if (w != null)
            {
                try { w(); }
                catch (Exception e) { failure = e; }
                done.Set();
            }
            if (stopping) return;
            go.Wait();
            go.Reset();
        }
    }

    /// <summary>Runs <paramref name="action"/> on the window thread and waits for it; its exception is rethrown here.</summary>
    public void Invoke(Action action)
    {
        if (IsCurrent) { action(); return; }
        WaitFirst();
        work = action;
        done.Reset();
        go.Set();
        done.Wait();
        Rethrow();
    }

    /// <summary>Waits for the first work item (the window opening) when it is still running.</summary>
    public void WaitFirst()
    {
        if (!pendingFirst) return;
        pendingFirst = false;
        done.Wait();
        Rethrow();
    }

    private void Rethrow()
    {
        var f = failure;
        if (f == null) return;
        failure = null;
        ExceptionDispatchInfo.Capture(f).Throw();
    }

    public void Dispose()
    {
        if (thread == null || stopping) return;
        WaitFirst();
        stopping = true;
        go.Set();
        thread.Join(TimeSpan.FromSeconds(5));
    }
}
