using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The touch lock and the eye-care tint. The lock is the enabled flag of the full-screen collider
/// on the persistent "locker" object: no counter and no owner, so one <see cref="unlockAll"/> ends
/// any number of <see cref="lockAll"/> calls. A lock never outlives the scene that took it: the
/// screen that would release it goes with its scene, so a scene load releases a lock taken before
/// it (the screen that comes next takes its own). The tint is the locker's child "mask".
/// </summary>
public sealed class LockScreen
{
    private static LockScreen? _instance;
    private readonly Engine _engine;
    private readonly GameObject? _locker;

    private LockScreen(Engine engine)
    {
        _engine = engine;
        // found once: the locker lives for the whole run
        _locker = engine.FindWithTag("locker");
        engine.Scenes.SceneLoaded += _ => ReleaseEarlierLock();
    }

    // the scene load during which the lock was last taken
    private int _lockedAtLoad;

    public static LockScreen getInstance()
    {
        var engine = Engine.Current;
        if (_instance is null || _instance._engine != engine) _instance = new LockScreen(engine);
        return _instance;
    }

    /// <summary>The locker object found at first use, if the boot scene had one.</summary>
    public GameObject? locker => _locker.IsAlive() ? _locker : null;

    public void lockAll() => SetLocked(true);

    public void unlockAll() => SetLocked(false);

    public bool isLocking() => Collider is { Enabled: true };

    /// <summary>Shows the tint stored under "eye_mode"; a value that is not a number counts as off.</summary>
    public void init()
    {
        var text = _engine.Prefs.GetString("eye_mode", "-1");
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var mode))
            mode = -1;
        ShowMask(mode);
    }

    /// <summary>-1 hides the tint; 0, 1 and 2 are the parents' centre colours; anything else is fully transparent.</summary>
    public void ShowMask(int mode)
    {
        var mask = locker?.Transform.Find("mask")?.GameObject;
        if (mask is null) return;
        mask.SetActive(mode != -1);
        var color = TintOf(mode);
        foreach (var r in mask.GetComponents<Renderer>()) r.Color = color;
    }

    /// <summary>The colour of the tint for a mode.</summary>
    public static Color TintOf(int mode) => mode switch
    {
        0 => new Color(0.937f, 0.784f, 0.427f, 0.14f),
        1 => new Color(0.674f, 0.952f, 0.67f, 0.14f),
        2 => new Color(0.96f, 0.376f, 0.474f, 0.14f),
        _ => new Color(1f, 1f, 1f, 0f),
    };

    private BoxCollider? Collider => locker?.GetComponent<BoxCollider>();

    private void SetLocked(bool on)
    {
        if (on) _lockedAtLoad = _engine.Scenes.LoadCount;
        if (Collider is { } c) c.Enabled = on;
    }

    private void ReleaseEarlierLock()
    {
        // a lock taken while the new scene was built (its own wake) stays
        if (_lockedAtLoad < _engine.Scenes.LoadCount) SetLocked(false);
    }
}
