/*
 * Checks the score stamps: the text they show, the times of their fly-in and swing, and the single
 * broadcast that ends them. The nested World builds a stamp by hand on a headless host and counts
 * the broadcasts it hears. A test starts a stamp by sending it init, then steps the host by
 * seconds and looks at the parts between steps.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class StampTests
{
    /// <summary>
    /// The text is 90 plus ten times the ratio, rounded, with the ratio held to 0..1: a third gives
    /// 93.33 and shows 93, while -0.5 and 1.5 stop at 90 and 100.
    /// </summary>
    [Theory]
    [InlineData(0f, "90")]
    [InlineData(1f, "100")]
    [InlineData(0.25f, "93")]   // 92.5: a half goes up
    [InlineData(1f / 3f, "93")]
    [InlineData(-0.5f, "90")]
    [InlineData(1.5f, "100")]
    public void Assembly_stamp_text(float r, string expected) => Assert.Equal(expected, PanelChuo.ScoreText(r));

    private sealed class World : TestWorld
    {
        public World() : base(1152, 768)
        {
            Host.Engine.Events.AddListener("onChuoCallBack", () => Broadcasts++);
        }

        public int Broadcasts { get; private set; }

        /// <summary>
        /// The parts are wired before the first Step. chuo starts off-centre and turned, so a test
        /// can tell its fly-in to zero from its return to the starting place.
        /// </summary>
        public (GameObject Stamp, GameObject Chuo, GameObject Heng, TextMesh Text) Make<T>() where T : ScoreStamp, new()
        {
            var e = Host.Engine;
            var stamp = e.CreateObject("score");
            var s = stamp.AddComponent<T>();
            s.chuo = e.CreateObject("chuo", stamp.Transform);
            s.chuo.Transform.LocalPosition = new Vector3(3f, 2f, 0f);
            s.chuo.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
            s.heng = e.CreateObject("heng", stamp.Transform);
            s.text = e.CreateObject("text", stamp.Transform);
            var mesh = s.text.AddComponent<TextMesh>();
            Host.Step();
            return (stamp, s.chuo, s.heng, mesh);
        }
    }

    [Theory]
    // which stamp, what init gets, the text shown, fly-in, seconds until the broadcast
    [InlineData(false, "87", "87", 0.35f, 1.95f)]
    [InlineData(true, 0.25f, "93", 0.55f, 3.05f)]
    public void Stamp_shows_its_text_then_broadcasts_once_and_removes_itself(bool assembly, object arg, string shown, float flyIn, float total)
    {
        using var w = new World();
        var (stamp, chuo, heng, text) = assembly ? w.Make<PanelChuo>() : w.Make<PanelChuo2>();
        stamp.SendMessage("init", arg);
        Assert.Equal(shown, text.Text);
        Assert.False(text.Enabled);
        Assert.False(heng.ActiveSelf);

        w.Host.StepSeconds(flyIn);
        Assert.Equal(Vector3.Zero, chuo.Transform.LocalPosition);
        Assert.False(text.Enabled);
        w.Host.StepSeconds(0.35f); // past the swing's delay
        Assert.True(text.Enabled);
        Assert.True(heng.ActiveSelf);

        // Stops 0.1 s short of the broadcast, and the later step of 0.2 s ends 0.1 s past it: for
        // "87" the checks fall at 1.85 s and 2.05 s, around 1.95 s.
        w.Host.StepSeconds(total - flyIn - 0.35f - 0.1f);
        Assert.Equal(0, w.Broadcasts);
        Assert.False(chuo.ActiveSelf);
        Assert.Equal(new Vector3(3f, 2f, 0f), chuo.Transform.LocalPosition);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(1, w.Broadcasts);
        Assert.True(stamp.IsDestroyed);
        w.Host.StepSeconds(3f);
        Assert.Equal(1, w.Broadcasts);
        Assert.Empty(w.Host.Problems);
    }

    [Fact]
    public void A_stamp_never_started_stays_and_stays_quiet()
    {
        using var w = new World();
        var (stamp, chuo, _, _) = w.Make<PanelChuo2>();
        w.Host.StepSeconds(5f);
        Assert.Equal(0, w.Broadcasts);
        Assert.False(stamp.IsDestroyed);
        Assert.Equal(new Vector3(3f, 2f, 0f), chuo.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_init_does_not_start_a_second_celebration()
    {
        using var w = new World();
        var (stamp, _, _, text) = w.Make<PanelChuo2>();
        stamp.SendMessage("init", "70");
        w.Host.StepSeconds(1f);
        stamp.SendMessage("init", "99");
        // Brings the clock to 4 s. A second celebration begun at 1 s would have broadcast at about
        // 2.95 s, so a count of one rules it out.
        w.Host.StepSeconds(3f);
        Assert.Equal("70", text.Text);
        Assert.Equal(1, w.Broadcasts);
    }
}
