namespace Crayons.Frame;

public partial class ADControlInterface
{
    /// <summary>Where the host's icons, native-ad images and mini-games are fetched; tests put a recorder here.</summary>
    public IBridgeDownloads Downloads { get; set; } = NoDownloads.Instance;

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

    private sealed class NoDownloads : IBridgeDownloads
    {
        public static readonly NoDownloads Instance = new();
        public void getIconImage(string type, string url) { }
        public void getNativeImage(string url, int index) { }
        public void startMiniGame(string path, string kind) { }
    }
}
