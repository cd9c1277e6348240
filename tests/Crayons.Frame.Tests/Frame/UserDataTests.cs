/*
 * Covers how UserData loads the two sound switches into the static fields of Exchange. The work
 * happens inside the first getInstance call of a run, so stored values must be set before it, and
 * a later call returns the same object without reading again.
 */
namespace Crayons.Frame.Tests;

public class UserDataTests
{
    [Theory]
    // stored value (null: missing), switch read, value left in the store
    [InlineData(null, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(-1, 1, 1)]
    public void Sound_switches_come_from_the_host_keys(int? stored, int expectedSwitch, int expectedStored)
    {
        using var w = new FrameWorld();
        if (stored is int s)
        {
            w.Prefs.SetInt("qavEffect", s);
            w.Prefs.SetInt("qavBG", s);
        }
        // 7 is no valid result, so the switches checked below must have been written by
        // getInstance.
        Exchange.effectSound = 7;
        Exchange.bgSound = 7;

        UserData.getInstance();

        Assert.Equal(expectedSwitch, Exchange.effectSound);
        Assert.Equal(expectedSwitch, Exchange.bgSound);
        Assert.Equal(expectedStored, w.Prefs.GetInt("qavEffect", -99));
        Assert.Equal(expectedStored, w.Prefs.GetInt("qavBG", -99));
    }

    [Fact]
    public void The_two_switches_are_read_apart_and_only_once_per_run()
    {
        using var w = new FrameWorld();
        w.Prefs.SetInt("qavEffect", 0);
        var first = UserData.getInstance();
        Assert.Equal(0, Exchange.effectSound);
        Assert.Equal(1, Exchange.bgSound);

        // The store now says on, but the switch stays 0 because the instance already exists.
        w.Prefs.SetInt("qavEffect", 1);
        Assert.Same(first, UserData.getInstance());
        Assert.Equal(0, Exchange.effectSound);
    }

    [Fact]
    public void The_unused_sound_properties_read_zero_and_write_their_keys()
    {
        using var w = new FrameWorld();
        var data = UserData.getInstance();
        Assert.Equal(0, data.EffectSound);
        Assert.Equal(0, data.MusicSound);
        data.EffectSound = 1;
        data.MusicSound = 2;
        // These properties write keys of their own, apart from the qavEffect and qavBG keys that
        // feed the switches.
        Assert.Equal(1, w.Prefs.GetInt("effectSound"));
        Assert.Equal(2, w.Prefs.GetInt("musicSound"));
    }
}
