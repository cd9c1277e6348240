/*
 * Covers the suggestion strip that the push button opens over the item screen. StripTemplate
 * builds a small strip in code, and configure hands it to the screen before onButtonPush creates
 * it. The strip then ends in one of two ways: its close button, which returns the ad flags to
 * their earlier state, or its callback with a thumbnail name, which loads another canvas.
 */
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Colouring.Tests;

public class StripButtonTests
{
    private static ADControl Ads => ADControl.getInstance();

    private static CodeTemplate StripTemplate() => new("strip", (e, parent) =>
    {
        var root = e.CreateObject("strip", parent);
        var content = e.CreateObject("content", root.Transform);
        // The scroll area and the strip must share the same content object.
        root.AddComponent<ScrollArea>().Content = content.Transform;
        var strip = root.AddComponent<PanelPush>();
        strip.content = content;
        strip.maxArray = [0];
        return root;
    });

    [Fact]
    public void The_strip_button_opens_the_suggestion_strip_and_its_close_leaves_the_screen_as_it_was()
    {
        using var w = new AssemblyWorld(configure: (_, screen) => screen.GetComponent<PanelTolmControl>()!.panelPushInstantiate = StripTemplate());
        w.Tolm.onButtonPush();
        var strip = w.Engine.FindObjectOfType<PanelPush>()!;
        Assert.Equal("buttonPush", strip.type);
        Assert.False(Ads.IsCanShowRest);
        Assert.True(Ads.IsShow);
        w.Host.Step();

        strip.onButtonClose();
        // The host is stepped after the close before the destruction is checked.
        w.Host.Step();

        Assert.True(strip.IsDestroyed);
        Assert.True(Ads.IsCanShowRest);
        Assert.False(Ads.IsShow);
        Assert.Equal(AssemblyWorld.SceneName, w.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_thumbnail_of_the_strip_opens_that_item_on_its_canvas()
    {
        using var w = new AssemblyWorld(configure: (_, screen) => screen.GetComponent<PanelTolmControl>()!.panelPushInstantiate = StripTemplate());
        w.Tolm.onButtonPush();
        var strip = w.Engine.FindObjectOfType<PanelPush>()!;
        // The callback is called directly with a thumbnail name. In "image12_3" the 12 picks the
        // scene colorGame12, and the 3 is left in Exchange as the item to open.
        strip.PanelCloseCallBack!("image12_3");
        w.Host.Step();
        Assert.Equal("colorGame12", w.Engine.Scenes.ActiveSceneName);
        Assert.Equal("3", Exchange.nextItemNum);
    }
}
