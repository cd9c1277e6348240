using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// A canvas that uses every hook of the frame: item 1 moves action[0] and shows actionAdd[0];
/// zoom-in pauses rather than rests and keeps the reference layer; sprite animations are only
/// shown and hidden. Each hook writes down when it runs.
/// </summary>
public sealed class HookCanvas : CanvasController
{
    public readonly List<string> Heard = new();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Motion.LocalMoveYBy(1f).Over(2f).Yoyo(), Motion.LocalMoveYTo(0f).Over(1f))
        .Add("item1", 0);

    protected override CanvasRows Rows => Table;
    protected override bool layoutFirst => true;
    protected override bool zoomHidesNormal => false;
    protected override bool zoomRestsItem => false;

    protected override void UIAlignment() => Heard.Add("layout");
    protected override void fillTables() { Heard.Add("tables"); base.fillTables(); }
    protected override void afterLoadLines() => Heard.Add("lines read");
    protected override void onItemCheck(string itemName) => Heard.Add("check " + itemName);
    protected override void onItemPause(string itemName, bool zoomed) => Heard.Add($"pause {itemName}{(zoomed ? " zoomed" : "")}");
    protected override void beforePauseAll(string itemName) => Heard.Add("before pause " + itemName);
    protected override void beforeColorCheck(string itemName) => Heard.Add("before check " + itemName);
    protected override void showAdd(GameObject obj) { Heard.Add("show"); obj.SetActive(true); }
    protected override void holdAdd(GameObject obj, bool zoomed) { Heard.Add("hold"); obj.SetActive(false); }
}

public class CanvasHookTests
{
    [Fact]
    public void A_canvas_hooks_into_the_frame_where_its_own_rules_differ()
    {
        using var f = new CanvasFixture(2);
        var c = f.Add<HookCanvas>(f.Items(1, 1));
        c.action = [f.Child("mover")];
        c.actionAdd = [f.Child("stars", active: false)];
        f.Save(1, 1, new Color32(1, 2, 3, 255));
        f.Host.Step();
        Assert.Equal(["layout", "tables", "lines read", "check item1", "show"], c.Heard);

        c.onNormalAll();
        c.Heard.Clear();
        f.Host.StepSeconds(0.5f);
        f.Send("pauseAll", "item1");
        Assert.Equal(["before pause item1", "pause item1 zoomed", "hold"], c.Heard);
        // Paused like any other, not killed and rested; the reference layer stays on.
        Assert.All(f.Engine.Tweens.TweensOf(c.action[0]), t => Assert.True(t.IsPaused));
        Assert.True(c.isNormalAll);

        c.Heard.Clear();
        f.Send("haveColor", "item2");
        Assert.Equal(["before check item2", "check item1", "show", "check item2"], c.Heard);
        Assert.All(f.Engine.Tweens.TweensOf(c.action[0]), t => Assert.False(t.IsPaused));
    }
}
