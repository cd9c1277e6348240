using Crayons.Platform;

namespace Crayons.Colouring.Tests;

public class SheetColourTests
{
    [Theory]
    [InlineData("#ffffff", false)] // white paints nothing on white
    [InlineData("#fffaf0", false)] // the sheet itself
    [InlineData("#fdf6ec", false)] // cream
    [InlineData("#fdfdfb", false)]
    [InlineData("#f2f2f2", false)] // a grey too light to see
    [InlineData("#e3f2fb", false)] // the palest blue: close to white
    [InlineData("#d6f0fb", true)]  // pale sky blue shows
    [InlineData("#f8e6bd", true)]  // sand
    [InlineData("#f2c94c", true)]
    [InlineData("#3b2a20", true)]
    public void A_colour_shows_on_the_sheet_only_when_it_stands_apart_from_cream_and_white(string hex, bool visible) =>
        Assert.Equal(visible, SheetColour.IsVisible(Hex(hex)));

    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);
}
