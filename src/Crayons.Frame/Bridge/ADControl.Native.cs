namespace Crayons.Frame;

public sealed partial class ADControl
{
    public delegate void nativeDelegate(ADSTATE ads, List<NativeInfoBlock>? nibs);

    /// <summary>An ad held this long after its request is stale and asked for again.</summary>
    public const float NativeStaleSeconds = 30f;

    public const string NativeNone = "none";
    public const string NativeDownloadJson = "downloadjson";
    public const string NativeReady = "ready";
    public const string NativeAndroid = "android";

    private bool isInitNative;
    private int nativeCount;
    /// <summary>Game time of the latest native request.</summary>
    public float StartTime;
    private string nativeState = NativeNone;
    // One list for the whole run: pop-ups hold it, and clearing empties it in place.
    private readonly List<NativeInfoBlock> natives = new();
    private nativeDelegate? nativeCallBack;

    public string NativeState { get => nativeState; set => nativeState = value; }
    public int NativeCount { get => nativeCount; set => nativeCount = value; }
    public List<NativeInfoBlock> Natives => natives;

    private static float Now => Crayons.Platform.Engine.Current?.Time.Time ?? 0f;

    private void RequestNative()
    {
        StartTime = Now;
        nativeState = NativeDownloadJson;
        AndroidControl.ShowNativeDelegate();
    }

    private void setNativeState(ADSTATE ads, List<NativeInfoBlock>? nibs) =>
        Listeners.Invoke(nativeCallBack, l => l(ads, nibs));

    /// <summary>The first native request of the run; later calls do nothing.</summary>
    public void initNative()
    {
        if (isInitNative) return;
        isInitNative = true;
        RequestNative();
    }

    /// <summary>Subscribes a native pop-up and answers it before returning.</summary>
    public void showNativeDelegate(nativeDelegate nd, bool isCoverOther)
    {
        if (isCoverOther && !Listeners.IsEmpty(nativeCallBack))
            setNativeState(ADSTATE.ABANDON, null);
        nativeCallBack += nd;
        AnswerNative(stale: false);
    }

    public void closeNativeDelegate(nativeDelegate nd)
    {
        nativeCallBack -= nd;
        if (nativeState == NativeAndroid) AndroidControl.CloseNativeAndroid();
    }

    /// <summary>Called by a native pop-up after it left the list: asks again when nothing is held or the ad is stale.</summary>
    public void refleshNative()
    {
        var held = nativeState is NativeReady or NativeAndroid;
        AnswerNative(stale: held && Now - StartTime >= NativeStaleSeconds);
    }

    private void AnswerNative(bool stale)
    {
        if (stale)
        {
            clearNatives();
            setNativeState(ADSTATE.LOADING, null);
            RequestNative();
            return;
        }
        switch (nativeState)
        {
            case NativeNone:
                RequestNative();
                setNativeState(ADSTATE.LOADING, null);
                break;
            case NativeDownloadJson:
                setNativeState(ADSTATE.LOADING, null);
                break;
            case NativeReady:
                setNativeState(ADSTATE.SHOW, natives);
                break;
            case NativeAndroid:
                setNativeState(ADSTATE.ABANDON, null);
                break;
        }
    }

    /// <summary>End of a native answer: the images are in (true) or there is nothing to show (false).</summary>
    public void setNativeReady(bool isHaveImage)
    {
        // SHOW with no image would leave a pop-up with nothing to draw; that is a failure
        if (isHaveImage && natives.Count > 0)
        {
            nativeState = NativeReady;
            setNativeState(ADSTATE.SHOW, natives);
            return;
        }
        nativeState = NativeNone;
        setNativeState(ADSTATE.FAILED, null);
        clearNatives();
    }

    /// <summary>The host draws the ad itself.</summary>
    public void setNativeView()
    {
        nativeState = NativeAndroid;
        setNativeState(ADSTATE.ABANDON, null);
    }

    /// <summary>
    /// Number of the current native answer, counted up each time the blocks are cleared: an image
    /// download of an older answer that ends late is dropped instead of joining the new one.
    /// </summary>
    public int NativeAnswer { get; private set; }

    public void clearNatives()
    {
        NativeAnswer++;
        nativeCount = 0;
        foreach (var b in natives) b.dispose();
        natives.Clear();
    }

    public void showNativeAdReport(int currentIndex)
    {
        var block = natives.Find(b => b.index == currentIndex);
        if (block is not null) block.isShow = true;
        AndroidControl.ShowNativeAdReport(currentIndex);
    }

    public void clickNativeAdReport(int currentIndex) => AndroidControl.ClickNativeAdReport(currentIndex);
}
