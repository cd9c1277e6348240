/*
 * Checks where each canvas from 13 to 22 puts its items, hut and background on three screen
 * shapes. The test places everything at a known start pose, creates the canvas class by its
 * number, steps the host once so that the layout runs, and compares every object with its row. An
 * object the row leaves out must still be at its start, so an unwanted move fails as surely as a
 * missing one.
 */
using System.Globalization;
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

public class LayoutTests
{
    /// <summary>
    /// The start values differ from what a layout writes: z is 0.5, so a move that only sets z to 0
    /// still shows, as in hutt=-3,2,0, and the uneven background scale reveals which axes were
    /// overwritten.
    /// </summary>
    private static readonly Vector3 ItemAt = new(2.5f, 1.5f, 0.5f);
    private static readonly Vector3 HutAt = new(-3f, 2f, 0.5f);
    private static readonly Vector3 BgAt = new(0.3f, 0.2f, 0.5f);
    private static readonly Vector3 BgScale = new(0.9f, 1.25f, 0.8f);

    // What each canvas's layout leaves different from the start pose, exactly, on a 3:2, a 16:9
    // and a 4:3 screen. Items start at (2.5, 1.5, 0.5), the hut at (-3, 2, 0.5), the background
    // at (0.3, 0.2, 0.5) with scale (0.9, 1.25, 0.8); anything not named stays as it was.
    [Theory]
    [InlineData(13, 1152, 768, "bg.scale=1,1,1")]
    [InlineData(14, 1152, 768, "bg.scale=1,1,1; hutt=-3,2,0; item1=2.5,1.5,0; item2=2.5,1.5,0; item4=2.5,1.5,0; item6=2.5,1.5,0; bg=0,-0.44943818,0")]
    [InlineData(15, 1152, 768, "")]
    [InlineData(16, 1152, 768, "bg.scale=1,1,1; hutt=-3,2,0")]
    [InlineData(17, 1152, 768, "item2=2.5,1.5,0; item1=2.5,0.6704545,0")]
    [InlineData(18, 1152, 768, "")]
    [InlineData(19, 1152, 768, "item3=2.5,1.5,0; item5=2.5,1.5,0; item4=2.5,1.5,0; bg.scale=1,1.25,1")]
    [InlineData(20, 1152, 768, "bg.scale=1,1.25,1")]
    [InlineData(21, 1152, 768, "bg.scale=1,1.25,1")]
    [InlineData(22, 1152, 768, "item1=2.5,1.5,0; item2=2.5,1.5,0; bg.scale=1,1.25,1")]
    [InlineData(13, 1920, 1080, "bg.scale=1,0.84375,1")]
    [InlineData(14, 1920, 1080, "bg.scale=1,0.84375,1; hutt=-3,1.6875,0; item1=2.9629629,1.265625,0; item2=2.9629629,1.265625,0; item4=2.9629629,1.265625,0; item6=2.109375,1.265625,0; bg=0,-0.3792135,0")]
    [InlineData(15, 1920, 1080, "")]
    [InlineData(16, 1920, 1080, "bg.scale=1,0.84375,1; hutt=-3,1.6875,0")]
    [InlineData(17, 1920, 1080, "item2=2.5,1.6271186,0; item1=2.5,0.565696,0")]
    [InlineData(18, 1920, 1080, "")]
    [InlineData(19, 1920, 1080, "item3=2.9629629,1.5,0; item5=2.9629629,1.5,0; item4=2.109375,1.5,0; bg.scale=1,1.0546875,1")]
    [InlineData(20, 1920, 1080, "bg.scale=1,1.0546875,1")]
    [InlineData(21, 1920, 1080, "bg.scale=1,1.1523438,1")]
    [InlineData(22, 1920, 1080, "item1=2.9629629,1.5,0; item2=2.9629629,1.5,0; bg.scale=1,1.1523438,1")]
    [InlineData(13, 2048, 1536, "")]
    [InlineData(14, 2048, 1536, "")]
    [InlineData(15, 2048, 1536, "")]
    [InlineData(16, 2048, 1536, "")]
    [InlineData(17, 2048, 1536, "item2=2.5,1.6875,0")]
    [InlineData(18, 2048, 1536, "")]
    [InlineData(19, 2048, 1536, "")]
    [InlineData(20, 2048, 1536, "")]
    [InlineData(21, 2048, 1536, "bg.scale=1,1.1805556,1; item6=2.647059,1.5,0; item7=2.647059,1.5,0; item9=2.647059,1.5,0; item10=2.647059,1.5,0")]
    [InlineData(22, 2048, 1536, "bg.scale=1,1.1805556,1")]
    public void Layout_moves_exactly_what_the_canvas_names(int canvas, int width, int height, string changes)
    {
        using var f = new CanvasFixture(canvas, width, height);
        // Every canvas gets ten items, the highest number a row names, whether or not its layout
        // touches them.
        var items = Enumerable.Range(1, 10).Select(k => f.Child("item" + k)).ToArray();
        foreach (var i in items) i.Transform.LocalPosition = ItemAt;
        var bg = f.Child("bg");
        bg.Transform.LocalPosition = BgAt;
        bg.Transform.LocalScale = BgScale;
        var hutt = f.Child("hutt");
        hutt.Transform.LocalPosition = HutAt;
        // The class is looked up by name, so renaming a CanvasActions class breaks this test at
        // run time and not at compile time.
        var type = typeof(LayoutCanvas).Assembly.GetType("Crayons.Pictures.CanvasActions" + canvas)!;
        var c = (LayoutCanvas)f.Root.AddComponent((Component)Activator.CreateInstance(type)!);
        // The fields must be filled before the step below, since the layout works on them there.
        c.itemGO = items;
        c.bg = bg;
        // Only some canvases have a hut field. For the others the hut object still exists and is
        // checked to be unmoved.
        if (c is HutLayoutCanvas h) h.hutt = hutt;
        f.Host.Step();

        // Turns "hutt=-3,2,0; bg=0,1,0" into hutt with -3, 2, 0 and bg with 0, 1, 0. A row without
        // changes gives an empty table. The invariant culture keeps the decimal point valid on any
        // machine, and naming a key twice in one row throws.
        var expected = changes.Split("; ", StringSplitOptions.RemoveEmptyEntries)
            .Select(e => e.Split('='))
            .ToDictionary(e => e[0], e => e[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        void Check(string key, Vector3 actual, Vector3 start)
        {
            var want = expected.TryGetValue(key, out var v) ? new Vector3(v[0], v[1], v[2]) : start;
            // Vector comparison here is exact, with no tolerance, so the numbers in the rows need
            // full float precision; the R format prints a failure in digits that can be copied
            // back.
            Assert.True(want == actual, $"{key}: expected {want:R}, got {actual:R}");
        }
        for (var k = 1; k <= 10; k++) Check("item" + k, items[k - 1].Transform.LocalPosition, ItemAt);
        Check("hutt", hutt.Transform.LocalPosition, HutAt);
        Check("bg", bg.Transform.LocalPosition, BgAt);
        Check("bg.scale", bg.Transform.LocalScale, BgScale);
    }
}
