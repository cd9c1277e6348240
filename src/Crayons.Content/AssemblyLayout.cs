using System.Numerics;

namespace Crayons.Content;

/// <summary>
/// Where an opened item and its scattered pieces go on the assembly screen, in world units of a
/// 16:9 screen (the zoom shrinks it all on narrower screens): the item fills the middle, the
/// pieces lie in a column on each side, clear of the buttons in the corners.
/// </summary>
internal static class AssemblyLayout
{
    public const float ViewHeight = 5f, ViewWidth = 6f, Lift = 0.15f;
    public const float ColumnInner = 3.7f, ColumnOuter = 6.2f, ColumnTop = 2.3f;

    /// <summary>Scattered pieces are smaller than in place, so they grow as they near their slot.</summary>
    public const float MaxPieceScale = 0.75f;

    /// <summary>The item's zoom for its drawn size at scale 1.</summary>
    public static float Rate(Vector2 drawn) => MathF.Min(ViewHeight / drawn.Y, ViewWidth / drawn.X);

    /// <summary>
    /// Each piece's local position in the item and its scale, from the pieces' sizes (world
    /// units at item scale 1): odd pieces on the left, even ones on the right, top down.
    /// </summary>
    public static (Vector3 Local, float Scale)[] Spread(IReadOnlyList<Vector2> sizes, float rate)
    {
        var rows = Math.Max(1, (sizes.Count + 1) / 2);
        var cellW = ColumnOuter - ColumnInner;
        var cellH = 2f * ColumnTop / rows;
        var x = (ColumnInner + ColumnOuter) / 2f;
        var spread = new (Vector3, float)[sizes.Count];
        for (var i = 0; i < sizes.Count; i++)
        {
            var size = sizes[i] * rate;
            var scale = MathF.Min(MaxPieceScale, MathF.Min(0.85f * cellW / size.X, 0.85f * cellH / size.Y));
            var side = i % 2 == 0 ? -1f : 1f;
            var y = ColumnTop - cellH * (i / 2 + 0.5f);
            spread[i] = (new Vector3(side * x / rate, (y - Lift) / rate, 0f), scale);
        }
        return spread;
    }
}
