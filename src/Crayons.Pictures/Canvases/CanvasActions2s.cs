using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 2, the fairground. Five animals ride the ferris wheel, each tilted like its cabin;
/// the balloon seller stands beside it. Coloured, each one's part swings. A rider that is
/// zoomed in is set upright for painting and takes its cabin's tilt again when it is zoomed
/// out. The finale blinks the bulbs, waves the flags, turns the wheel's spokes and rocks every
/// item between its own tilt and upright.
/// </summary>
public sealed class CanvasActions2s : LaysOutFirstCanvas
{
    private static readonly Motion Swing = Motion.RotateTo(0f, 0f, 10f).Over(1f, 2f).Yoyo();
    private static readonly Motion Rest = Motion.RotateTo(0f, 0f, 0f).Over(0.9f);

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Swing, Rest)
        .Act("item2", 1, Swing, Rest)
        .Act("item3", 2, Swing, Rest)
        .Act("item4", 3, Swing, Rest)
        .Act("item5", 4, Swing, Rest)
        .Act("item5", 5, Swing, Rest)
        .Act("item6", 6, Swing, Rest);

    private static readonly Motion Turn = Motion.RotateTo(0f, 0f, 360f).Over(10f).FullTurns().Restart();
    private static readonly Motion Rock = Motion.RotateTo(0f, 0f, 0f).Over(1f).Yoyo();

    /// <summary>Riders sit in cabins 1 to 5; item 6 stands on the ground.</summary>
    private const int Riders = 5;

    /// <summary>Shifted sideways by the layout.</summary>
    public GameObject? ob1;

    /// <summary>Element k-1 is the cabin item k rides in.</summary>
    public GameObject[] chexiang = [];

    /// <summary>The world angles of the cabin of the item held upright.</summary>
    public Vector3 v3Lock;

    /// <summary>Index into itemGO of the item held upright; -1 when none is.</summary>
    public int lockIndex = -1;

    public Dictionary<string, float> itemScale = new();

    protected override CanvasRows Rows => Table;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<CanvasActions2s>("onAN1", c => c.onAN1());
        t.On<CanvasActions2s>("onAN2", c => c.onAN2());
    }

    public override void Layout(CanvasFit fit)
    {
        var f = fit.f;
        Rescale(Transform, s => new Vector3(s.X * f, s.X * f, 1f));
        if (Of(ob1) is not { } o) return;
        var p = o.LocalPosition;
        if (fit.wide)
        {
            o.LocalPosition = new Vector3(p.X + p.X * (1f - f), p.Y, p.Z);
            return;
        }
        o.LocalPosition = new Vector3(p.X - p.X * (1f - f), p.Y, p.Z);
        Rescale(o, s => new Vector3(s.X * f, s.X * f, 1f));
    }

    /// <summary>A rider zoomed in is painted upright; its cabin's angle is kept to give it back.</summary>
    protected override void beforePauseAll(string itemName)
    {
        var n = PanelDraw.ItemNumber(itemName);
        if (n < 1 || n > Riders || Item(n) is not { } item || n > chexiang.Length || !chexiang[n - 1].IsAlive()) return;
        lockIndex = n - 1;
        v3Lock = chexiang[n - 1].Transform.EulerAngles;
        item.EulerAngles = Vector3.Zero;
    }

    /// <summary>The rider held upright takes its cabin's angle again.</summary>
    protected override void beforeColorCheck(string itemName)
    {
        if (lockIndex == -1) return;
        if (Item(lockIndex + 1) is { } item) item.EulerAngles = v3Lock;
        lockIndex = -1;
    }

    public override void playUltra()
    {
        foreach (var o in AllButLast()) AnimatorOf(o)?.PlayFromFrame(0);
        if (UltraAt(2) is { } wheel) Turn.Start(Engine, wheel.Transform);
        foreach (var item in Items()) Rock.Start(Engine, item);
    }

    public override void pauseUltra() => HoldFinale(pause: true);

    public override void resumeUltra() => HoldFinale(pause: false);

    /// <summary>Once the canvas is complete: the bulbs stop blinking, or blink again.</summary>
    public void onAN1()
    {
        if (!isAllDone || UltraAt(0) is not { } bulbs || AnimatorOf(bulbs) is not { } a) return;
        if (a.IsPaused) a.Resume();
        else a.Pause();
    }

    /// <summary>Once the canvas is complete: the wheel and the rocking stop or go on, and the flags with them.</summary>
    public void onAN2()
    {
        if (!isAllDone) return;
        if (UltraAt(2) is { } wheel) Engine.Tweens.TogglePause(wheel);
        foreach (var item in Items()) Engine.Tweens.TogglePause(item);
        if (UltraAt(1) is not { } flags || AnimatorOf(flags) is not { } a) return;
        if (a.IsPaused) a.Resume();
        else a.Pause();
    }

    /// <summary>The scale kept for an item; -1 when there is none, as nothing fills the table.</summary>
    public float getItemScale(string itemName) => itemScale.TryGetValue(itemName, out var s) ? s : -1f;

    private void HoldFinale(bool pause)
    {
        foreach (var o in AllButLast())
        {
            if (AnimatorOf(o) is not { } a) continue;
            if (pause) a.Pause();
            else a.Resume();
        }
        if (UltraAt(2) is { } wheel) Hold(wheel, pause);
        foreach (var item in Items()) Hold(item, pause);
    }

    private void Hold(object target, bool pause)
    {
        if (pause) Engine.Tweens.Pause(target);
        else Engine.Tweens.Resume(target);
    }

    /// <summary>The finale's objects with a sprite animation: every one but the last.</summary>
    private IEnumerable<GameObject> AllButLast()
    {
        for (var i = 0; i < (ultra?.Length ?? 0) - 1; i++)
            if (UltraAt(i) is { } o) yield return o;
    }

    private IEnumerable<Transform> Items()
    {
        for (var k = 1; k <= (itemGO?.Length ?? 0); k++)
            if (Item(k) is { } t) yield return t;
    }
}
