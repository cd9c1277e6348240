namespace Crayons.Frame;

public partial class ADControlInterface
{
    private IBridgeDownloads? _downloads;

    /// <summary>State of each icon download under type + "_" + URL: "ing", "done" or "fail".</summary>
    public readonly Dictionary<string, string> isDownloadingList = new(StringComparer.Ordinal);

    /// <summary>Where the host's icons, native-ad images and mini-games are fetched; tests may put a recorder here.</summary>
    public IBridgeDownloads Downloads
    {
        get => _downloads ??= new ReceiverDownloads(this);
        set => _downloads = value;
    }

    /// <summary>Binds the ad facade to this object (its first use) and keeps the object for the run.</summary>
    protected override void Awake()
    {
        ADControl.getInstance().init(GameObject);
        if (GameObject.Transform.Parent is null) Engine.DontDestroyOnLoad(GameObject);
        Engine.BeforeUpdate += DeliverHostCalls;
    }

    /// <summary>The game stops while it is not in front; the sound switches come from the store.</summary>
    protected override void Start()
    {
        Engine.Device.RunInBackground = false;
        UserData.getInstance();
    }

    protected override void OnDestroy() => Engine.BeforeUpdate -= DeliverHostCalls;

    // At the start of each frame, before any start or update: the host's calls since the last frame.
    private void DeliverHostCalls() => HostInbox.Drain(call =>
    {
        if (IsDestroyed || call.ObjectName != GameObject.Name) return;
        if (call.Payload is null) GameObject.SendMessage(call.Method);
        else GameObject.SendMessage(call.Method, call.Payload);
    });
}
