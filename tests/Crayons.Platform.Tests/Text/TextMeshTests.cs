/*
 * Checks text layout from the font's metrics up to placed and coloured glyphs. Each mesh test gets
 * a host and a label from Make, which registers the small test font as the default and picks a
 * size at which font units divide by 1000 into world units. Expected positions can therefore be
 * added up by hand from the advances in TinyFont.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Text;

public class TextMeshTests
{
    /// <summary>
    /// The host is returned along with the text because the caller has to dispose of it.
    /// </summary>
    private static (HeadlessHost host, TextMesh text) Make(string value)
    {
        var host = new HeadlessHost();
        host.Engine.Assets.Add(Font.DefaultName, TinyFont.Load());
        var t = host.Engine.CreateObject("label").AddComponent<TextMesh>();
        t.FontSize = 100f; // 1 em = 1 unit
        t.Text = value;
        return (host, t);
    }

    [Fact]
    public void The_font_reader_knows_its_characters_advances_and_line_metrics()
    {
        var f = TinyFont.Load();
        Assert.True(f.HasGlyph('中'));
        Assert.False(f.HasGlyph('国'));
        Assert.Equal(0.6f, f.Advance('B'), 4);
        Assert.Equal(1f, f.LineHeight, 4);
        // Missing characters come back once each, in order of first appearance, and the line break
        // is not counted as one.
        Assert.Equal(["国", "Z"], f.MissingCharacters("A中国Z国\n"));
        // Forty zero bytes hold no valid font header, so loading has to throw rather than return
        // an empty font.
        Assert.Throws<InvalidDataException>(() => Font.Load("broken", new byte[40]));
    }

    [Theory]
    [InlineData(AnchorPoint.MiddleCenter, -1f, -1f)]
    [InlineData(AnchorPoint.UpperLeft, 0f, -2f)]
    [InlineData(AnchorPoint.LowerRight, -2f, 0f)]
    public void Anchor_places_the_block_of_lines(AnchorPoint anchor, float x, float y)
    {
        var (host, t) = Make("AB\n中文");
        using var _ = host;
        t.Anchor = anchor;
        // The wider line is 1 + 1 = 2 units and two lines are 2 units high, so a centred block
        // starts at (-1, -1) and one hung from its upper left at (0, -2).
        Assert.Equal(new Rect(x, y, 2f, 2f), Round(t.LocalBounds));
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.45f)]
    [InlineData(TextAlignment.Right, 0.9f)]
    public void Alignment_places_shorter_lines_within_the_block(TextAlignment alignment, float secondLineX)
    {
        var (host, t) = Make("中文\nAB");
        using var _ = host;
        t.Anchor = AnchorPoint.UpperLeft;
        t.Alignment = alignment;
        var g = t.Glyphs;
        Assert.Equal(['中', '文', 'A', 'B'], g.Select(x => (char)x.Codepoint));
        // The pen sits on the baseline, one ascent of 0.8 below the top; the next line is 1 unit
        // lower, at -1.8.
        Assert.Equal(new Vector2(0f, -0.8f), g[0].Pen);
        // "AB" is 0.5 + 0.6 = 1.1 wide in a block of 2, which leaves 0.9 free: all of it goes to
        // the left for right alignment, half of it for centre.
        Assert.Equal(secondLineX, g[2].Pen.X, 4);
        Assert.Equal(-1.8f, g[2].Pen.Y, 4);
    }

    [Fact]
    public void Colour_markup_tints_its_span_and_unknown_tags_stay_text()
    {
        var (host, t) = Make("A<color=#FF0000>B中</color>文");
        using var _ = host;
        t.Color = new Color(0f, 0f, 1f, 0.5f);
        var g = t.Glyphs;
        Assert.Equal(['A', 'B', '中', '文'], g.Select(x => (char)x.Codepoint));
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), g[0].Color);
        // The tag replaces red, green and blue, while the alpha of 0.5 still comes from the text's
        // own colour.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), g[1].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), g[2].Color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), g[3].Color);

        // Neither the bold tag nor a colour given by name is taken as markup, so their characters
        // come out as ordinary text.
        var styled = TextMarkup.Parse("<b>A</b><color=red>B", Color.White);
        Assert.Equal("<b>A</b><color=red>B", string.Concat(styled.Select(c => (char)c.Codepoint)));
    }

    [Fact]
    public void A_character_the_font_lacks_is_left_out_and_logged_as_an_error()
    {
        var (host, t) = Make("A国B");
        using var _ = host;
        Assert.Equal(['A', 'B'], t.Glyphs.Select(x => (char)x.Codepoint));
        Assert.Equal(["国"], t.MissingCharacters);
        Assert.Contains(host.Problems, e => e.Message.Contains('国'));
    }

    /// <summary>
    /// Takes off float noise, because the rectangles are compared exactly.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
