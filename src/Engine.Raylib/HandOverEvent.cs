using System.Runtime.InteropServices;

namespace MiniGameHub.Engine.RaylibBackend;

/// <summary>
/// A set/reset flag one thread waits on and another sets, for the window thread's hand-over. On Linux it sleeps and
/// wakes on the flag's own word through the kernel's futex call (no lock and no condition variable around it, which
/// is most of what a hand-over costs besides the thread switch); elsewhere it is a <see cref="ManualResetEventSlim"/>
/// that does not spin.
/// </summary>
internal sealed unsafe class HandOverEvent : IDisposable
{
    private const long SysFutex = 202; // x86-64
    private const int FutexWaitPrivate = 128 | 0, FutexWakePrivate = 128 | 1;

    private static readonly bool UseFutex = OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    private readonly ManualResetEventSlim? slim;
    private int* word;

    [DllImport("libc", EntryPoint = "syscall", SetLastError = false)]
    private static extern long Syscall(long number, int* address, int op, int value, void* timeout, void* address2, int value3);

    public HandOverEvent()
    {
        if (UseFutex) word = (int*)NativeMemory.AllocZeroed(sizeof(int));
        else slim = new ManualResetEventSlim(false, 0);
    }

    public void Set()
    {
        if (slim != null) { slim.Set(); return; }
        Volatile.Write(ref *word, 1);
        Syscall(SysFutex, word, FutexWakePrivate, int.MaxValue, null, null, 0);
    }

    public void Reset()
    {
        if (slim != null) { slim.Reset(); return; }
        Volatile.Write(ref *word, 0);
    }

    public void Wait()
    {
        if (slim != null) { slim.Wait(); return; }
        // The kernel sleeps only while the word still reads 0, so a set between the check and the call is not missed.
        while (Volatile.Read(ref *word) == 0) Syscall(SysFutex, word, FutexWaitPrivate, 0, null, null, 0);
    }

    public void Dispose()
    {
        slim?.Dispose();
        // The word is kept: a thread may still be leaving its wait on it (a few bytes for the process's life).
    }
}
