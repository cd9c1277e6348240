using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The boot script. It copies its editor values into the shared state, sets the frame rate,
/// shows the stored eye-care tint, turns the screen for the splash ad and, once the host says the
/// splash closed or failed, loads the menu.
/// </summary>
public sealed class AndroidZorixInteraction : Component
{
    /// <summary>Editor-only switch that wipes the whole preference store at boot; off in every shipped scene.</summary>
    public bool isDeleteData;

    /// <summary>Its tag becomes <see cref="Exchange.all2ToB"/>.</summary>
    public GameObject? go;

    public bool isSDK;
    public VERSION v = VERSION.V550_ORIGIN;
    public CLONE clone = CLONE.ORIGIN;

    private bool _bootSceneLeft;

    protected override void DeclareMessages(MessageTable t) =>
        t.On<AndroidZorixInteraction>("ShowHome", c => c.ShowHome());

    protected override void Start()
    {
        if (isDeleteData) Engine.Prefs.DeleteAll();

        Exchange.Version = v;
        Exchange.clone = clone;
        ZorixControl.isSDK = isSDK;
        // a scene saved without its tag object keeps the built-in key rather than stopping the boot
        if (go is not null) Exchange.all2ToB = go.Tag;

        Time.TargetFrameRate = 60;
        Engine.DontDestroyOnLoad(GameObject);
        // every load after this start leaves the boot scene for good
        Engine.Scenes.SceneLoaded += OnSceneLoaded;

        var lockScreen = LockScreen.getInstance();
        lockScreen.init();

        if (OnDevice.IsAndroid(Engine)) Engine.Device.SetOrientation(ScreenOrientation.Portrait);

        ADControl.getInstance().setGameReady(onSplashCallBack);
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    /// <summary>
    /// The host's splash answers. Each CLOSE or FAILED while the boot scene is up schedules its
    /// own menu load; one that comes after the boot scene was left loads nothing, since it
    /// would throw away whatever the child is doing.
    /// </summary>
    public void onSplashCallBack(ADSTATE ads)
    {
        if (ads is not (ADSTATE.CLOSE or ADSTATE.FAILED)) return;
        if (_bootSceneLeft || IsDestroyed) return;
        if (OnDevice.IsAndroid(Engine)) Engine.Device.SetOrientation(ScreenOrientation.LandscapeLeft);
        Invoke("ShowHome", 0.3f);
    }

    /// <summary>Leaves the boot scene for the menu.</summary>
    public void ShowHome() => Engine.Scenes.LoadScene("menu");

    private void OnSceneLoaded(string name) => _bootSceneLeft = true;
}
