namespace Crayons.Content;

/// <summary>
/// Bakes art on threads of its own, one fewer than the machine's cores, so the thread pool stays
/// free for the game's other work in the meantime (a frame's side-by-side reads, sounds, file checks):
/// baking would hold every pool thread for seconds, and work queued behind it would wait for the
/// pool to grow.
/// </summary>
internal static class BakeThreads
{
    /// <summary>Runs each piece of work once, in order across the threads; the task ends when all have run.</summary>
    public static Task Run(IReadOnlyList<Func<object>> work, Action<string>? fault)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var threads = Math.Clamp(Environment.ProcessorCount - 1, 1, Math.Max(1, work.Count));
        var next = -1;
        var running = threads;
        for (var k = 0; k < threads; k++)
        {
            new Thread(() =>
            {
                for (var i = Interlocked.Increment(ref next); i < work.Count; i = Interlocked.Increment(ref next))
                {
                    try { _ = work[i](); }
                    catch (Exception e) { fault?.Invoke(e.Message); }
                }
                if (Interlocked.Decrement(ref running) == 0) done.SetResult();
            })
            { IsBackground = true, Name = "art baking", Priority = ThreadPriority.BelowNormal }.Start();
        }
        return done.Task;
    }
}
