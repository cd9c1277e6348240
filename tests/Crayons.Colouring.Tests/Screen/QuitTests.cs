using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>The game closing while a child paints: what the zoom-out keeps is kept.</summary>
public class QuitTests
{
    [Fact]
    public void Quitting_mid_stroke_ends_the_stroke_and_keeps_the_item_s_lines_and_score()
    {
        using var w = new ScreenWorld();
        w.ZoomIn(1);
        var (from, to, _) = w.RunOnLine();
        w.Down(from);
        for (var i = 1; i <= 6; i++) w.Move(Vector2.Lerp(from, to, i / 6f));
        Assert.True(w.Draw.isHand);

        // the window's close button and a SIGTERM both come here
        w.Engine.Device.Quit();

        Assert.False(w.Draw.isHand);
        Assert.True(w.Draw.currentPoint > 60);
        Assert.Equal(w.Draw.currentPoint, w.Engine.Prefs.GetInt(PanelDraw.ScoreKey("Canvas13", 1), -1));
        for (var j = 0; j < w.Draw.itemDataList.Count; j++)
        {
            var path = LineImages.ImagePath(w.Host.DataPath, "Canvas13", "item1", j + 1);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), 4096, out _, out _, out var pixels, out var error), error);
            Assert.Equal(w.Draw.itemDataList[j].BaseDraw.ReadPixels32.ToArray(), pixels);
        }
    }

    [Theory]
    [InlineData(false)] // canvas view
    [InlineData(true)]  // an item open but left as it was
    public void Quitting_with_nothing_painted_in_this_view_writes_nothing(bool zoomed)
    {
        using var w = new ScreenWorld();
        if (zoomed) w.ZoomIn(1);
        w.Engine.Device.Quit();
        Assert.False(Directory.Exists(LineImages.ItemFolder(w.Host.DataPath, "Canvas13", "item1")));
        Assert.Equal(-1, w.Engine.Prefs.GetInt(PanelDraw.ScoreKey("Canvas13", 1), -1));
    }
}
