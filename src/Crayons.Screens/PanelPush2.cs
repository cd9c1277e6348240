namespace Crayons.Screens;

/// <summary>The strip's twin: whole canvases ("s" + N), each answering "image" + N. Nothing opens it.</summary>
public sealed class PanelPush2 : SuggestionStrip
{
    protected override float FitLimit => 4.2f;
    protected override float Gap => 1f;

    protected override List<string> Entries(int[] offers, int current) => CanvasEntries(offers, current);

    /// <summary>"s" + N for every canvas N that offers anything, but the current one.</summary>
    public static List<string> CanvasEntries(int[] offers, int current)
    {
        var list = new List<string>();
        for (var n = 1; n <= offers.Length; n++)
            if (offers[n - 1] != 0 && n != current) list.Add("s" + n);
        return list;
    }

    protected override string AnswerFor(string name) => "image" + name.Replace("s", "", StringComparison.Ordinal);
}
