namespace Crayons.Platform.Sdl;

/// <summary>
/// Threads that share out the bands of a frame: <see cref="Run"/> hands every band to whichever
/// thread (the caller's among them) is free next and returns when all are drawn. Nothing is
/// allocated a frame.
/// </summary>
internal sealed class BandWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private Action<int>? _body;
    private int _next, _count, _split, _doneBelowSplit;
    private volatile bool _stopping;
    private Exception? _failure;

    /// <summary>Runs on <paramref name="threads"/> threads in all, the caller's included.</summary>
    public BandWorkers(int threads)
    {
        _threads = new Thread[Math.Max(0, threads - 1)];
        for (var i = 0; i < _threads.Length; i++)
        {
            _threads[i] = new Thread(Work) { IsBackground = true, Name = $"raster {i + 1}" };
            _threads[i].Start();
        }
    }

    public int Threads => _threads.Length + 1;

    /// <summary>Calls <paramref name="body"/> once for each band 0 .. <paramref name="count"/> - 1, on all the threads.</summary>
    public void Run(int count, Action<int> body) => Run(count, body, 0, null);

    /// <summary>
    /// As <see cref="Run(int, Action{int})"/>; besides, once bands 0 .. <paramref name="split"/> - 1
    /// are all done, and while the other threads go on with any left, calls
    /// <paramref name="atSplit"/> on the caller's thread. True when it was called; false on one
    /// thread, where all the bands are drawn first and nothing is called.
    /// </summary>
    public bool Run(int count, Action<int> body, int split, Action? atSplit)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_threads.Length == 0 || count == 1)
        {
            try { for (var b = 0; b < count; b++) body(b); }
            catch (Exception e) { throw new InvalidOperationException("drawing a band failed: " + e.Message, e); }
            return false;
        }
        _body = body;
        _count = count;
        _next = 0;
        _split = atSplit is null ? 0 : Math.Clamp(split, 0, count);
        _doneBelowSplit = 0;
        _failure = null;
        _done.Reset(_threads.Length);
        _start.Release(_threads.Length);
        var called = false;
        // the bands stop being handed out at the first failure, and every thread is done with
        // its own before the failure is told
        try
        {
            for (var b = Interlocked.Increment(ref _next) - 1; b >= 0 && b < _count; b = Interlocked.Increment(ref _next) - 1)
            {
                Band(body, b);
                if (!called && _split > 0 && Volatile.Read(ref _doneBelowSplit) == _split && Volatile.Read(ref _failure) is null)
                {
                    called = true;
                    atSplit!();
                }
            }
        }
        catch (Exception e) { Fail(e); }
        // no band was left to take: the upper ones are being finished by the others
        if (!called && _split > 0)
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _doneBelowSplit) < _split && Volatile.Read(ref _failure) is null) spin.SpinOnce();
            if (Volatile.Read(ref _failure) is null)
            {
                called = true;
                try { atSplit!(); }
                catch (Exception e) { Fail(e); }
            }
        }
        _done.Wait();
        _body = null;
        if (_failure is { } failure) throw new InvalidOperationException("drawing a band failed: " + failure.Message, failure);
        return called;
    }

    private void Band(Action<int> body, int b)
    {
        body(b);
        if (b < _split) Interlocked.Increment(ref _doneBelowSplit);
    }

    private void Fail(Exception e)
    {
        Interlocked.CompareExchange(ref _failure, e, null);
        Volatile.Write(ref _next, int.MaxValue / 2);
    }

    private void Take(Action<int> body)
    {
        for (var b = Interlocked.Increment(ref _next) - 1; b >= 0 && b < _count; b = Interlocked.Increment(ref _next) - 1) Band(body, b);
    }

    private void Work()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            try { if (_body is { } body) Take(body); }
            catch (Exception e) { Fail(e); }
            finally { _done.Signal(); }
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_threads.Length > 0) _start.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
