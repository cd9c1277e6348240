using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;
using Crayons.Platform.Sdl;

namespace Crayons.FrameTime;

/// <summary>
/// A finger dragging a piece on the assembly screen for the whole run: item 1 is opened, the
/// finger takes its first piece and carries it towards its slot and back (the piece grows and
/// shrinks with the distance every frame), lets it go far from the slot so it flies back, and
/// takes it again.
/// </summary>
public sealed class PieceDrag
{
    private const int Leg = 90;
    private readonly Engine _engine;
    private readonly PanelTolmControl _screen;
    private readonly GameObject _piece;
    private Vector2 _from, _to;
    private int _frame;

    private PieceDrag(Engine engine, PanelTolmControl screen, GameObject piece)
    {
        _engine = engine;
        _screen = screen;
        _piece = piece;
    }

    /// <summary>Opens item 1 (or <paramref name="item"/>) and waits until its pieces are in.</summary>
    public static PanelTolmControl Open(Engine engine, SdlHost host, int item = 1)
    {
        for (var i = 0; i < 5; i++) host.Frame(1f / 60f);
        var screen = engine.FindObjectOfType<PanelTolmControl>() ?? throw new InvalidOperationException("the scene has no assembly screen");
        // canvases 2 and 7 carry some items on holders of the screen
        var found = screen.Transform.Find("item" + item) ?? screen.Transform.Find("lunpan/item" + item) ?? screen.Transform.Find("content/item" + item)
            ?? throw new InvalidOperationException($"the scene has no item {item}");
        var tap = engine.MainCamera!.WorldToScreenPoint(found.Position).XY();
        engine.Input.PointerDown(tap);
        engine.Input.PointerUp(tap);
        for (var i = 0; i < 120 && !screen.isScale; i++) host.Frame(1f / 60f);
        if (!screen.isScale) throw new InvalidOperationException($"item {item} did not open");
        for (var i = 0; i < 40; i++) host.Frame(1f / 60f);
        return screen;
    }

    public static PieceDrag Begin(Engine engine, SdlHost host)
    {
        // the first-time hand guide would take the finger
        engine.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        var screen = Open(engine, host);
        var piece = screen.currentItem!.Transform.Find("spread/piece1")!.GameObject;
        return new PieceDrag(engine, screen, piece);
    }

    public void Move()
    {
        var k = _frame++ % (2 * Leg + 2);
        var cam = _engine.MainCamera!;
        if (k == 0)
        {
            var slot = _screen.currentItem!.Transform.Find("pos/" + _piece.Name)!.Position;
            var at = _piece.Transform.Position;
            _from = cam.WorldToScreenPoint(at).XY();
            // two thirds of the way: the piece grows, and is let go too far to be placed
            _to = cam.WorldToScreenPoint(Vector3.Lerp(at, slot, 0.66f)).XY();
            _engine.Input.PointerDown(_from);
        }
        else if (k <= Leg) _engine.Input.PointerMove(Vector2.Lerp(_from, _to, k / (float)Leg));
        else if (k <= 2 * Leg) _engine.Input.PointerMove(Vector2.Lerp(_to, _from + new Vector2(0f, -40f), (k - Leg) / (float)Leg));
        else if (k == 2 * Leg + 1) _engine.Input.PointerUp(_from + new Vector2(0f, -40f));
    }
}
