namespace Crayons.Colouring;

/// <summary>The score of a coloured item, 60 to 100.</summary>
public static class ItemScore
{
    /// <summary>
    /// 60 plus 40 times the mean painted share of the lines, capped at 100, halves to even: the sum in
    /// double, the division and scaling in single. A line without a paintable pixel has no share and
    /// is left out of the mean (otherwise it would make the score NaN); no lines at all score 60.
    /// </summary>
    public static int Of(IReadOnlyList<ItemData> lines)
    {
        double sum = 0;
        var n = 0;
        foreach (var line in lines)
        {
            if (line.Max == 0) continue;
            sum += (double)line.Current / line.Max;
            n++;
        }
        if (n == 0) return 60;
        var q = (float)sum / (float)n * 40f + 60f;
        return Math.Min(100, (int)MathF.Round(q, MidpointRounding.ToEven));
    }
}
