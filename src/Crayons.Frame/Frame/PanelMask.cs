/*
 * Shows or hides one tagged object by its renderer's enabled flag, through a singleton that looks
 * the object up once, on creation.
 */
using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Switches the renderer of the object tagged "masker" on and off.</summary>
public sealed class PanelMask
{
    private static PanelMask? _instance;
    private readonly Engine _engine;
    private readonly GameObject? _masker;

    private PanelMask(Engine engine)
    {
        _engine = engine;
        _masker = engine.FindWithTag("masker");
    }

    public static PanelMask getInstance()
    {
        var engine = Engine.Current;
        // A changed engine gets a new instance, which repeats the lookup.
        if (_instance is null || _instance._engine != engine) _instance = new PanelMask(engine);
        return _instance;
    }

    public void maskAll() => SetShown(true);

    public void unMaskAll() => SetShown(false);

    private void SetShown(bool on)
    {
        // A masker missing at creation or destroyed since makes both calls do nothing, as the
        // lookup is not retried.
        if (!_masker.IsAlive()) return;
        if (_masker!.GetComponent<Renderer>() is { } r) r.Enabled = on;
    }
}
