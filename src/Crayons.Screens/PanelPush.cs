namespace Crayons.Screens;

/// <summary>The suggestion strip of the assembly screen: items of the other canvases, each answering "image" + j + "_" + k.</summary>
public sealed class PanelPush : SuggestionStrip
{
    /// <summary>The highest canvas number the strip looks at.</summary>
    public const int MaxCanvas = 30;

    protected override float FitLimit => 2.8f;
    protected override float Gap => 1.2f;

    /// <summary>j + "_" + k for every item k of every canvas j but the current one, as far as <paramref name="offers"/> goes.</summary>
    protected override List<string> Entries(int[] offers, int current) => ItemEntries(offers, current);

    public static List<string> ItemEntries(int[] offers, int current)
    {
        var list = new List<string>();
        for (var j = 1; j <= MaxCanvas && j <= offers.Length; j++)
        {
            if (j == current) continue;
            for (var k = 1; k <= offers[j - 1]; k++) list.Add(j + "_" + k);
        }
        return list;
    }

    protected override string AnswerFor(string name) => "image" + name;
}
