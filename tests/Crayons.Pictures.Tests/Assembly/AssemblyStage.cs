using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// A shipped assembly scene "colorGame"+N headless on the fixed clock, the hand guide already
/// seen, optionally told to open an item by itself as the suggestion strip does.
/// </summary>
public sealed class AssemblyStage : IDisposable
{
    public AssemblyStage(int canvas, string nextItem = "", int width = 1280, int height = 720)
    {
        World = new TestWorld(width, height).WithContent();
        Exchange.CanvasName = Exchange.CanvasName2 = "Canvas" + canvas;
        Exchange.nextItemNum = nextItem;
        World.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        World.Load("colorGame" + canvas).Step(2);
        Tolm = World.Engine.FindObjectOfType<PanelTolmControl>()!;
    }

    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Engine Engine => World.Engine;
    public PanelTolmControl Tolm { get; }
    public Transform Screen => Tolm.Transform;

    /// <summary>Item k wherever it is now: under the screen or on one of its holders.</summary>
    public GameObject Item(int k) =>
        (Screen.Find("item" + k) ?? Screen.Find("lunpan/item" + k) ?? Screen.Find("content/item" + k))?.GameObject
        ?? throw new InvalidOperationException("no item " + k);

    public int ItemCount => Enumerable.Range(1, 99).TakeWhile(k => Screen.Find("item" + k) is not null || Screen.Find("lunpan/item" + k) is not null || Screen.Find("content/item" + k) is not null).Count();

    public bool WaitOpen() => Host.StepUntil(() => Tolm.isScale && !LockScreen.getInstance().isLocking(), 240);

    public bool WaitClosed() => Host.StepUntil(() => Tolm.currentItem is null && !LockScreen.getInstance().isLocking(), 240);

    public void Dispose() => World.Dispose();
}
