using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 4, a snowy day on the hill. Coloured, the sledging child's scarf flutters. The finale
/// brings the sun out, turns the four big snowflakes (+, -, +, -) and lets snow fall in front of
/// everything; a tap on a snowflake then reverses its turn.
/// </summary>
public sealed class CanvasActions4s : LaysOutFirstCanvas
{
    private static Motion Turn(float z) => Motion.RotateTo(0f, 0f, z).Over(7f, 10f).FullTurns().Restart();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item2", 0, Motion.RotateTo(0f, 0f, -5f).Over(0.5f, 1.3f).Yoyo(), Motion.RotateTo(0f, 0f, 0f).Over(0.9f))
        .Ultra(0, FinaleStep.Show, FinaleStep.Play)
        .Ultra(1, FinaleStep.Tween(Turn(360f)))
        .Ultra(2, FinaleStep.Tween(Turn(-360f)))
        .Ultra(3, FinaleStep.Tween(Turn(360f)))
        .Ultra(4, FinaleStep.Tween(Turn(-360f)))
        .Ultra(5, FinaleStep.Particles());

    /// <summary>The falling snow draws in front of the items.</summary>
    public const int SnowOrder = 30;

    private const int Pond = 6;

    /// <summary>The snowflakes' turn directions.</summary>
    public readonly SnowButtons snow = new();

    private readonly List<Button> _flakes = new();

    protected override CanvasRows Rows => Table;

    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        Place(Of(UltraAt(0)), p => new Vector2(p.X / fit.f, p.Y));
        foreach (var k in (int[])[1, 6, 3, 4]) Place(Item(k), p => new Vector2(p.X / fit.f, p.Y));
    }

    protected override void fillTables()
    {
        base.fillTables();
        // The pond's outline takes no taps, whatever the scene gave it.
        if (Item(Pond)?.Find("line1/lineScale")?.GameObject.GetComponent<BoxCollider>() is { } pond) pond.Enabled = false;
        if (UltraAt(5)?.GetComponent<ParticleSystem>() is { } snowfall) snowfall.SortingOrder = SnowOrder;
        // Subscribed once, for the life of the canvas: a second subscription would turn each tap twice.
        for (var k = 1; k <= 4; k++)
        {
            if (UltraAt(k)?.GetComponent<Button>() is not { } b || _flakes.Contains(b)) continue;
            b.Pressed += onButtonSnow;
            _flakes.Add(b);
        }
    }

    /// <summary>A snowflake's press: once the canvas is complete its turn reverses at every tap.</summary>
    public void onButtonSnow(Button button)
    {
        if (!isAllDone || !button.IsAlive()) return;
        snow.Spin(Engine, button.GameObject);
    }

    protected override void onDispose()
    {
        foreach (var b in _flakes) b.Pressed -= onButtonSnow;
        _flakes.Clear();
    }
}
