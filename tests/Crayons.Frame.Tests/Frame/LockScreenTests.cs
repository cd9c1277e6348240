/*
 * Exercises the two shared screen blockers: LockScreen, which switches a collider and tints a
 * mask, and PanelMask, which switches a renderer. Both come from getInstance and work on tagged
 * scene objects. A test therefore adds the locker or masker first and asks for the instance
 * afterwards, except where a missing or late object is the point. Each test opens its own
 * FrameWorld, so no instance should carry over from another test.
 */
using Crayons.Platform;

namespace Crayons.Frame.Tests;

public class LockScreenTests
{
    [Fact]
    public void One_unlock_ends_any_number_of_locks()
    {
        using var w = new FrameWorld();
        var box = w.AddLocker().GetComponent<BoxCollider>()!;
        var lockScreen = LockScreen.getInstance();
        Assert.False(lockScreen.isLocking());

        lockScreen.lockAll();
        // Locks are not counted: after two calls to lockAll, a single unlockAll must free the
        // screen.
        lockScreen.lockAll();
        Assert.True(lockScreen.isLocking());
        Assert.True(box.Enabled);

        lockScreen.unlockAll();
        Assert.False(lockScreen.isLocking());
        Assert.False(box.Enabled);
    }

    [Fact]
    public void Without_a_locker_everything_is_quiet_and_unlocked()
    {
        using var w = new FrameWorld();
        var lockScreen = LockScreen.getInstance();
        lockScreen.lockAll();
        lockScreen.ShowMask(1);
        lockScreen.init();
        Assert.False(lockScreen.isLocking());
        Assert.Null(lockScreen.locker);
    }

    [Fact]
    public void The_locker_is_found_once_at_first_use()
    {
        using var w = new FrameWorld();
        // The instance is fetched before the locker exists. It has already looked and found
        // nothing, so the locker added next is ignored and lockAll has no effect.
        var lockScreen = LockScreen.getInstance();
        w.AddLocker();
        lockScreen.lockAll();
        Assert.False(lockScreen.isLocking());
    }

    [Theory]
    [InlineData(-1, false, 1f, 1f, 1f, 0f)]
    [InlineData(0, true, 0.937f, 0.784f, 0.427f, 0.14f)]
    [InlineData(1, true, 0.674f, 0.952f, 0.67f, 0.14f)]
    [InlineData(2, true, 0.96f, 0.376f, 0.474f, 0.14f)]
    [InlineData(3, true, 1f, 1f, 1f, 0f)]
    public void ShowMask_sets_the_tint(int mode, bool shown, float r, float g, float b, float a)
    {
        using var w = new FrameWorld();
        var mask = w.AddLocker().Transform.Find("mask")!.GameObject;
        var lockScreen = LockScreen.getInstance();
        // Mode -1 starts from a shown mask and the other modes from a hidden one, so ActiveSelf
        // has to change in every row.
        lockScreen.ShowMask(mode == -1 ? 0 : -1); // start from the other state

        lockScreen.ShowMask(mode);

        Assert.Equal(shown, mask.ActiveSelf);
        Assert.Equal(new Color(r, g, b, a), mask.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void A_locker_without_a_mask_child_keeps_working_as_a_lock()
    {
        using var w = new FrameWorld();
        w.AddLocker(withMask: false);
        var lockScreen = LockScreen.getInstance();
        lockScreen.ShowMask(0);
        lockScreen.lockAll();
        Assert.True(lockScreen.isLocking());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("-1", false)]
    [InlineData("2", true)]
    [InlineData("7", true)]
    [InlineData("blue", false)]
    [InlineData("", false)]
    public void Init_shows_the_stored_tint_and_reads_a_damaged_value_as_off(string? stored, bool shown)
    {
        using var w = new FrameWorld();
        var mask = w.AddLocker().Transform.Find("mask")!.GameObject;
        if (stored is not null) w.Prefs.SetString("eye_mode", stored);

        LockScreen.getInstance().init();

        Assert.Equal(shown, mask.ActiveSelf);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void The_masker_renderer_is_switched_when_there_is_one()
    {
        using var w = new FrameWorld();
        PanelMask.getInstance().maskAll(); // nothing tagged yet: nothing happens

        using var w2 = new FrameWorld();
        var masker = w2.Engine.CreateObject("masker");
        masker.Tag = "masker";
        var r = masker.AddComponent<SpriteRenderer>();
        var panel = PanelMask.getInstance();
        // Unmasking comes first so that the true checked at the end is a change made by maskAll,
        // not the renderer's starting state.
        panel.unMaskAll();
        Assert.False(r.Enabled);
        panel.maskAll();
        Assert.True(r.Enabled);
    }
}
