using System.Numerics;

namespace Crayons.Platform;

public enum TextAlignment { Left, Center, Right }

/// <summary>A glyph placed by the layout: its pen position on the baseline (local units) and colour.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Pen, Color Color);

/// <summary>
/// Text drawn in a font at a size (<see cref="FontSize"/> pixels per em, 100 pixels per unit),
/// placed by an anchor point and with its lines aligned left, centred or right. Colour markup
/// <c>&lt;color=#RRGGBB&gt;</c> tints spans. A character the font lacks is left out and
/// logged as an error once per text, so content checks catch it.
/// </summary>
public class TextMesh : Renderer
{
    private string _text = "";
    private string _fontName = Font.DefaultName;
    private Font? _font;
    private float _fontSize = 40f;
    private AnchorPoint _anchor = AnchorPoint.MiddleCenter;
    private TextAlignment _alignment = TextAlignment.Center;
    private float _lineSpacing = 1f;
    private bool _markup = true;
    private Color _layoutColor;
    private bool _dirty = true;
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<string> _missing = new();
    private Rect _bounds;

    public string Text { get => _text; set { if (_text != value) { _text = value ?? ""; _dirty = true; } } }

    /// <summary>The font by its name in the loaded content.</summary>
    public string FontName { get => _fontName; set { _fontName = value; _font = null; _dirty = true; } }

    /// <summary>The font itself; when unset, the one named <see cref="FontName"/>.</summary>
    public Font? Font
    {
        get => _font ??= GameObject is null ? null : Engine.Assets.Get<Font>(_fontName);
        set { _font = value; _dirty = true; }
    }

    public float FontSize { get => _fontSize; set { _fontSize = value; _dirty = true; } }
    public AnchorPoint Anchor { get => _anchor; set { _anchor = value; _dirty = true; } }
    public TextAlignment Alignment { get => _alignment; set { _alignment = value; _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }
    public bool SupportsMarkup { get => _markup; set { _markup = value; _dirty = true; } }

    /// <summary>Em size in world units.</summary>
    public float EmSize => _fontSize / 100f;

    /// <summary>The glyphs to draw, in local units, after layout.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs { get { Layout(); return _glyphs; } }

    /// <summary>Characters of the text the font lacks (each once).</summary>
    public IReadOnlyList<string> MissingCharacters { get { Layout(); return _missing; } }

    /// <summary>Local bounds of the laid-out text (line boxes), before the transform.</summary>
    public Rect LocalBounds { get { Layout(); return _bounds; } }

    public override Rect? WorldBounds => _text.Length == 0 ? null : TransformRect(LocalBounds, Vector2.One);

    private void Layout()
    {
        if (!_dirty && _layoutColor == Color) return;
        _dirty = false;
        _layoutColor = Color;
        _glyphs.Clear();
        _missing.Clear();
        var font = Font;
        if (font is null)
        {
            _bounds = default;
            if (_text.Length > 0 && GameObject is not null) Engine.Log.Error($"text mesh {GameObject.Path}: font '{_fontName}' not found");
            return;
        }
        var em = EmSize;
        var chars = TextMarkup.Parse(_text, Color, _markup);
        // lines: widths first, then place
        var lines = new List<(int start, int end, float width)>();
        var lineStart = 0;
        var width = 0f;
        for (var i = 0; i <= chars.Count; i++)
        {
            if (i == chars.Count || chars[i].Codepoint == '\n')
            {
                lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0f;
                continue;
            }
            var cp = chars[i].Codepoint;
            if (cp == '\r') continue;
            if (!font.CanShow(cp))
            {
                var s = char.ConvertFromUtf32(cp);
                if (!_missing.Contains(s)) _missing.Add(s);
                continue;
            }
            width += font.Advance(cp) * em;
        }
        var blockWidth = 0f;
        foreach (var l in lines) blockWidth = MathF.Max(blockWidth, l.width);
        var lineHeight = font.LineHeight * em * _lineSpacing;
        var blockHeight = lines.Count * lineHeight;
        var col = (int)_anchor % 3;
        var row = (int)_anchor / 3;
        var left = col switch { 0 => 0f, 1 => -blockWidth / 2f, _ => -blockWidth };
        var top = row switch { 0 => blockHeight, 1 => blockHeight / 2f, _ => 0f };
        for (var li = 0; li < lines.Count; li++)
        {
            var (start, end, w) = lines[li];
            var x = left + _alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Center => (blockWidth - w) / 2f,
                _ => blockWidth - w,
            };
            var baseline = top - li * lineHeight - font.Ascent * em;
            for (var i = start; i < end; i++)
            {
                var c = chars[i];
                if (c.Codepoint == '\r' || !font.CanShow(c.Codepoint)) continue;
                if (c.Codepoint is not (' ' or '\t')) _glyphs.Add(new PlacedGlyph(c.Codepoint, new Vector2(x, baseline), c.Color));
                x += font.Advance(c.Codepoint) * em;
            }
        }
        _bounds = new Rect(left, top - blockHeight, blockWidth, blockHeight);
        if (_missing.Count > 0 && GameObject is not null)
            Engine.Log.Error($"text mesh {GameObject.Path}: font '{font.Name}' lacks {string.Join(" ", _missing)} in \"{_text}\"");
    }
}
