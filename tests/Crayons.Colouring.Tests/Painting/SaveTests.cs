/*
 * Checks how savePng turns an item's lines into numbered PNG files under map1, the canvas name and
 * the item name. Each test starts from Painted, which gives an item two lines and one stroke, then
 * saves and reads the disk back. Besides the plain save, the tests cover an unchanged item, a
 * write that fails and item names that would lead out of the folder.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;
using static Crayons.Colouring.Tests.PaintFixture;

namespace Crayons.Colouring.Tests;

public class SaveTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it. The canvas name is static state,
    /// so it is set on each call instead of relying on what another test left there.
    /// </summary>
    private static PaintFixture Painted(string item, out ItemData first, out ItemData second)
    {
        var f = new PaintFixture();
        Exchange.CanvasName2 = "Canvas3";
        // The object's name becomes the last folder of the save path, which is how the name tests
        // below feed in their bad values.
        f.Draw.currentItem = f.Host.Engine.CreateObject(item).Transform;
        first = f.AddLine(64, 48, (x, _) => x < 50 ? A : Color32.Clear);
        second = f.AddLine(32, 32, (_, _) => B);
        f.Stroke(null, new(10, 20), new(40, 25));
        return f;
    }

    private static Color32[] Decode(string path)
    {
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), 4096, out _, out _, out var pixels, out var error), error);
        return pixels!;
    }

    [Fact]
    public void Every_line_is_saved_whole_and_decodes_to_exactly_its_pixels()
    {
        using var f = Painted("item2", out var first, out var second);
        f.Draw.savePng();
        var folder = Path.Combine(f.Host.DataPath, "map1", "Canvas3", "item2");
        Assert.Equal(first.BaseDraw.ReadPixels32.ToArray(), Decode(Path.Combine(folder, "1.png")));
        Assert.Equal(second.BaseDraw.ReadPixels32.ToArray(), Decode(Path.Combine(folder, "2.png")));
        // The exact list also proves that no temporary file stays beside the images.
        Assert.Equal(["1.png", "2.png"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void An_unchanged_item_writes_nothing()
    {
        using var f = Painted("item2", out _, out _);
        // Cleared after the stroke, so the item counts as unchanged although its pixels differ.
        f.Draw.isHaveColor = false;
        f.Draw.savePng();
        Assert.False(Directory.Exists(Path.Combine(f.Host.DataPath, "map1")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_keeps_the_previous_image()
    {
        using var f = Painted("item2", out var first, out _);
        f.Draw.savePng();
        var path = Path.Combine(f.Host.DataPath, "map1", "Canvas3", "item2", "1.png");
        var before = File.ReadAllBytes(path);

        f.Draw.currentColor = new Color(0f, 0f, 1f, 1f);
        // The blue stroke makes the texture differ from the saved file, so equal bytes below can
        // only mean that the failed save left the old image alone.
        f.Stroke(null, new(10, 10), new(45, 10));
        FullDisk.Fill(f.Host.Engine.Files);
        f.Draw.savePng();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains(f.Host.Problems, e => e.Message.Contains("1.png", StringComparison.Ordinal));
    }

    /// <summary>
    /// Joined to map1/Canvas3, ".." would lead to map1 and "a/../../b" to map1/b. Both still lie
    /// under the data folder, so the recursive search would find an image written there.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("a/../../b")]
    public void An_item_name_that_is_not_a_plain_name_writes_nothing(string item)
    {
        using var f = Painted(item, out _, out _);
        f.Draw.savePng();
        Assert.Empty(Directory.GetFiles(f.Host.DataPath, "*.png", SearchOption.AllDirectories));
        Assert.NotEmpty(f.Host.Problems);
    }
}
