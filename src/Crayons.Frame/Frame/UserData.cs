using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The settings singleton. Creating it copies the host's sound switches "qavEffect" and "qavBG"
/// into <see cref="Exchange"/>: a missing key is written as 1 and counts as on, 1 is on, any
/// other value is off.
/// </summary>
public sealed class UserData
{
    private static UserData? _instance;
    private readonly Engine _engine;

    private UserData(Engine engine)
    {
        _engine = engine;
        Exchange.effectSound = ReadSwitch("qavEffect");
        Exchange.bgSound = ReadSwitch("qavBG");
    }

    /// <summary>The settings of this run, created (and so reading the switches) on first use.</summary>
    public static UserData getInstance()
    {
        var engine = Engine.Current;
        // one instance per run; a new engine (a new run, in tests) gets a fresh one
        if (_instance is null || _instance._engine != engine) _instance = new UserData(engine);
        return _instance;
    }

    public int EffectSound
    {
        get => _engine.Prefs.GetInt("effectSound", 0);
        set => _engine.Prefs.SetInt("effectSound", value);
    }

    public int MusicSound
    {
        get => _engine.Prefs.GetInt("musicSound", 0);
        set => _engine.Prefs.SetInt("musicSound", value);
    }

    private int ReadSwitch(string key)
    {
        var stored = _engine.Prefs.GetInt(key, -1);
        if (stored == -1)
        {
            _engine.Prefs.SetInt(key, 1);
            return 1;
        }
        return stored == 1 ? 1 : 0;
    }
}
