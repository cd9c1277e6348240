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
    private int _next, _count, _parts;
    // the parts' ends (bands 0 .. end - 1), and how many bands below each are done
    private readonly int[] _ends = new int[MaxParts], _doneBelow = new int[MaxParts];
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

    /// <summary>How many parts <see cref="Run(int, Action{int}, ReadOnlySpan{int}, Action{int})"/> may be told of.</summary>
    public const int MaxParts = 4;

    /// <summary>Calls <paramref name="body"/> once for each band 0 .. <paramref name="count"/> - 1, on all the threads.</summary>
    public void Run(int count, Action<int> body) => Run(count, body, [], null);

    /// <summary>
    /// As <see cref="Run(int, Action{int})"/>; besides, for each part k, once bands 0 ..
    /// <paramref name="ends"/>[k] - 1 are all done, and while the other threads go on with any
    /// left, calls <paramref name="atEnd"/>(k) on the caller's thread, part after part. The ends
    /// rise, and lie between 1 and <paramref name="count"/>. True when the parts were called;
    /// false on one thread, where all the bands are drawn first and nothing is called.
    /// </summary>
    public bool Run(int count, Action<int> body, ReadOnlySpan<int> ends, Action<int>? atEnd)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (ends.Length > MaxParts) throw new ArgumentException($"{ends.Length} parts, at most {MaxParts}", nameof(ends));
        for (var k = 0; k < ends.Length; k++)
            if (ends[k] < 1 || ends[k] > count || k > 0 && ends[k] <= ends[k - 1])
                throw new ArgumentException($"part {k} ends at band {ends[k]} of {count}: the ends must rise within the bands", nameof(ends));
        if (_threads.Length == 0 || count == 1)
        {
            try { for (var b = 0; b < count; b++) body(b); }
            catch (Exception e) { throw new InvalidOperationException("drawing a band failed: " + e.Message, e); }
            return false;
        }
        _body = body;
        _count = count;
        _next = 0;
        _parts = atEnd is null ? 0 : ends.Length;
        for (var k = 0; k < _parts; k++) (_ends[k], _doneBelow[k]) = (ends[k], 0);
        _failure = null;
        _done.Reset(_threads.Length);
        _start.Release(_threads.Length);
        var called = 0;
        // the bands stop being handed out at the first failure, and every thread is done with
        // its own before the failure is told
        try
        {
            for (var b = Interlocked.Increment(ref _next) - 1; b >= 0 && b < _count; b = Interlocked.Increment(ref _next) - 1)
            {
                Band(body, b);
                while (called < _parts && Volatile.Read(ref _doneBelow[called]) == _ends[called] && Volatile.Read(ref _failure) is null)
                    atEnd!(called++);
            }
        }
        catch (Exception e) { Fail(e); }
        // no band was left to take: the parts not yet called are being finished by the others
        for (; called < _parts && Volatile.Read(ref _failure) is null; called++)
        {
            var spin = new SpinWait();
            while (Volatile.Read(ref _doneBelow[called]) < _ends[called] && Volatile.Read(ref _failure) is null) spin.SpinOnce();
            if (Volatile.Read(ref _failure) is not null) break;
            try { atEnd!(called); }
            catch (Exception e) { Fail(e); }
        }
        _done.Wait();
        _body = null;
        if (_failure is { } failure) throw new InvalidOperationException("drawing a band failed: " + failure.Message, failure);
        return _parts > 0 && called == _parts;
    }

    private void Band(Action<int> body, int b)
    {
        body(b);
        for (var k = 0; k < _parts; k++)
            if (b < _ends[k]) Interlocked.Increment(ref _doneBelow[k]);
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
