namespace Crayons.Platform.Sdl;

/// <summary>
/// Threads that share out the bands of a frame: <see cref="Run"/> hands every band to whichever
/// thread (the caller's among them) is free next and returns when all are drawn, or
/// <see cref="Start"/> sets the other threads drawing while the caller goes on, and it joins them
/// at <see cref="Finish"/>. Nothing is allocated a frame.
/// </summary>
internal sealed class BandWorkers : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _start = new(0);
    private readonly CountdownEvent _done = new(1);
    private Action<int>? _body, _atEnd;
    private int _next, _count, _parts, _called;
    // between Start and Finish; with every band left to the caller's thread
    private bool _begun, _alone;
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
        Start(count, body, ends, atEnd);
        return Finish();
    }

    /// <summary>
    /// Begins <see cref="Run(int, Action{int}, ReadOnlySpan{int}, Action{int})"/> on the other
    /// threads and returns at once: the caller's thread joins in at <see cref="Finish"/>, and
    /// may tell the parts done in the meantime (<see cref="TellDone"/>). On one thread nothing
    /// is drawn before <see cref="Finish"/>.
    /// </summary>
    public void Start(int count, Action<int> body, ReadOnlySpan<int> ends, Action<int>? atEnd)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_begun) throw new InvalidOperationException("bands are already being drawn: finish them before starting more");
        if (ends.Length > MaxParts) throw new ArgumentException($"{ends.Length} parts, at most {MaxParts}", nameof(ends));
        for (var k = 0; k < ends.Length; k++)
            if (ends[k] < 1 || ends[k] > count || k > 0 && ends[k] <= ends[k - 1])
                throw new ArgumentException($"part {k} ends at band {ends[k]} of {count}: the ends must rise within the bands", nameof(ends));
        _body = body;
        _count = count;
        _atEnd = atEnd;
        _begun = true;
        _alone = _threads.Length == 0 || count == 1;
        if (_alone) return;
        _next = 0;
        _called = 0;
        _parts = atEnd is null ? 0 : ends.Length;
        for (var k = 0; k < _parts; k++) (_ends[k], _doneBelow[k]) = (ends[k], 0);
        _failure = null;
        _done.Reset(_threads.Length);
        _start.Release(_threads.Length);
    }

    /// <summary>Whether bands started are not yet finished.</summary>
    public bool Busy => _begun;

    /// <summary>Of the bands started, calls the parts whose bands are all done and not yet called; never waits.</summary>
    public void TellDone()
    {
        if (!_begun || _alone) return;
        try { TellReady(); }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>
    /// Joins the bands started, calls the parts left, and returns once every band is drawn: true
    /// when all the parts were called (see <see cref="Run(int, Action{int}, ReadOnlySpan{int}, Action{int})"/>).
    /// </summary>
    public bool Finish()
    {
        if (!_begun) throw new InvalidOperationException("no bands were started to finish");
        var body = _body!;
        try
        {
            if (_alone)
            {
                try { for (var b = 0; b < _count; b++) body(b); }
                catch (Exception e) { throw new InvalidOperationException("drawing a band failed: " + e.Message, e); }
                return false;
            }
            // the bands stop being handed out at the first failure, and every thread is done with
            // its own before the failure is told
            try
            {
                for (var b = Interlocked.Increment(ref _next) - 1; b >= 0 && b < _count; b = Interlocked.Increment(ref _next) - 1)
                {
                    Band(body, b);
                    TellReady();
                }
            }
            catch (Exception e) { Fail(e); }
            // no band was left to take: the parts not yet called are being finished by the others
            for (; _called < _parts && Volatile.Read(ref _failure) is null; _called++)
            {
                var spin = new SpinWait();
                while (Volatile.Read(ref _doneBelow[_called]) < _ends[_called] && Volatile.Read(ref _failure) is null) spin.SpinOnce();
                if (Volatile.Read(ref _failure) is not null) break;
                try { _atEnd!(_called); }
                catch (Exception e) { Fail(e); }
            }
            _done.Wait();
            if (_failure is { } failure) throw new InvalidOperationException("drawing a band failed: " + failure.Message, failure);
            return _parts > 0 && _called == _parts;
        }
        finally
        {
            _body = null;
            _atEnd = null;
            _begun = false;
        }
    }

    // the parts whose bands are all done, in turn
    private void TellReady()
    {
        while (_called < _parts && Volatile.Read(ref _doneBelow[_called]) == _ends[_called] && Volatile.Read(ref _failure) is null)
            _atEnd!(_called++);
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
        // bands still being drawn are let finish, and no more begun, before the threads stop
        if (_begun && !_alone)
        {
            Volatile.Write(ref _next, int.MaxValue / 2);
            _done.Wait();
        }
        _begun = false;
        _stopping = true;
        if (_threads.Length > 0) _start.Release(_threads.Length);
        foreach (var t in _threads) t.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
