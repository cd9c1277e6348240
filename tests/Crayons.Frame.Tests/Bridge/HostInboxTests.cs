/*
 * Checks when HostInbox hands over its messages: posts from another thread must arrive once each,
 * before the frame's updates, and posts made while ADControl is absent must stay queued until a
 * new receiver exists.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Bridge;

public sealed class HostInboxTests : BridgeFixture
{
    /// <summary>Counts updates, so a callback can tell whether the frame's updates have begun.</summary>
    private sealed class UpdateProbe : Component
    {
        /// <summary>
        /// Starts at -1 so that no frame seems to have been updated before the first Update.
        /// </summary>
        public int LastUpdateFrame = -1;
        protected override void Update() => LastUpdateFrame = Time.FrameCount;
    }

    [Fact]
    public void Callbacks_posted_from_another_thread_each_run_once_at_a_frame_start()
    {
        const int posts = 300;
        var probe = Host.Engine.CreateObject("probe").AddComponent<UpdateProbe>();
        var midFrame = 0;
        var heard = 0;
        Ad.LikeNumCallBack += _ =>
        {
            heard++;
            // If the probe already carries this frame's number, updates have begun and the
            // callback came too late.
            if (probe.LastUpdateFrame == Host.Engine.Time.FrameCount) midFrame++;
        };

        var host = new Thread(() =>
        {
            for (var i = 0; i < posts; i++)
            {
                HostInbox.Post("ADControl", "onChangePC_MSG", "1");
                // Irregular pauses spread the posts over many frames.
                if (i % 7 == 0) Thread.Sleep(1);
            }
        });
        host.Start();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while ((host.IsAlive || HostInbox.Count > 0) && DateTime.UtcNow < deadline) Host.Step();
        host.Join();
        Host.Step();

        // Every post adds one like, so a lost or repeated delivery shifts the total from 300.
        Assert.Equal(posts, Host.Engine.Prefs.GetInt(ADControl.LikeNumKey));
        Assert.Equal(posts, heard);
        Assert.Equal(0, midFrame);
    }

    [Fact]
    public void A_callback_that_comes_before_the_receiver_waits_for_it()
    {
        Host.Engine.Destroy(Receiver);
        Host.Step();
        HostInbox.Post("ADControl", "onClickBanner", "");
        Host.Step(3);
        // Three frames without a receiver neither drop nor run the message.
        Assert.Equal(1, HostInbox.Count);

        Host.Engine.CreateObject("ADControl").AddComponent<ADControlInterface>();
        Host.Step();

        Assert.True(Ad.IsTempClose);
        Assert.Equal(0, HostInbox.Count);
    }
}
