using System.Text.Json.Nodes;
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The mini-program list the host may switch on: downloaded from the host's link, read under
/// "xcx" and handed to the ad facade. Also keeps the folder of the app's files.
/// </summary>
public sealed class MainJson
{
    public enum State { LOADING = 0, SUCCESS = 1, FAIL = 2, NONE = 3 }

#pragma warning disable CS8981 // the game's own name for it
    public delegate void callback(State state);
#pragma warning restore CS8981

    /// <summary>How long the list's download may take.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private static MainJson? _instance;
    private readonly Engine _engine;
    private string filesdir = "";
    private string onlineJson = "";
    // Each download is numbered: the answer of an older one that ends after a newer one began is dropped.
    private int _latestRequest;

    private MainJson(Engine engine) { _engine = engine; }

    public State state = State.NONE;
    /// <summary>The downloaded text; "" after a failed download.</summary>
    public string onlineJsonData = "";

    /// <summary>Told when a list was read.</summary>
    public event callback? Callback;

    /// <summary>The list of this run, created on first use (a new engine, a new run in tests, gets a fresh one).</summary>
    public static MainJson getInstance()
    {
        var engine = Engine.Current;
        if (_instance is null || _instance._engine != engine) _instance = new MainJson(engine);
        return _instance;
    }

    /// <summary>
    /// The app's files folder. On Android the host's folder; everywhere else the persistent data
    /// folder, whatever is given. An Android answer that is not an absolute path (an empty answer
    /// from a host that did not reply) also falls back to the data folder, so nothing is written
    /// relative to wherever the process stands.
    /// </summary>
    public string FilesDir
    {
        get => filesdir;
        set => filesdir = _engine.Device.Platform == RuntimePlatform.Android && !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value)
            ? value
            : _engine.Files.DataPath;
    }

    public string OnlineJson { get => onlineJson; set => onlineJson = value ?? ""; }

    /// <summary>Starts the list's download; its answer is read when it ends.</summary>
    public void init()
    {
        state = State.LOADING;
        var request = ++_latestRequest;
        _engine.Downloads.GetText(onlineJson, new DownloadOptions
        {
            Timeout = Timeout,
            OnSuccess = d => Finished(request, d.Text ?? ""),
            OnError = _ => Finished(request, ""),
            OnTimeout = _ => Finished(request, ""),
        });
    }

    /// <summary>Fetches again after a failure, or tells the listeners again about a list already read.</summary>
    public void GetJson()
    {
        switch (state)
        {
            case State.FAIL or State.NONE:
                init();
                break;
            case State.SUCCESS when Callback is not null && onlineJsonData.Length > 0:
                Callback(State.SUCCESS);
                break;
        }
    }

    private void Finished(int request, string text)
    {
        if (request != _latestRequest) return;
        onlineJsonData = text;
        ReadList();
    }

    // An empty text is a failure; a text that cannot be read leaves the state LOADING and the old list in place.
    private void ReadList()
    {
        if (onlineJsonData.Length == 0) { state = State.FAIL; return; }
        if (!Json.TryParse(onlineJsonData, out var root) || root is not JsonObject o) return;
        if (!o.TryGetPropertyValue("xcx", out var xcx) || xcx is not JsonArray list) return;
        if (!ADControl.getInstance().setWX(list)) return;
        state = State.SUCCESS;
        Callback?.Invoke(State.SUCCESS);
    }
}
