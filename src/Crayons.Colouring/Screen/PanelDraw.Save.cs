using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>
    /// Writes the saved line images of the zoomed item, when a brush step changed it in this item
    /// view: every line, touched or not, as the whole draw texture. A failed write is logged and
    /// leaves the previous image; the zoom-out goes on either way.
    /// </summary>
    public void savePng()
    {
        if (!isHaveColor || currentItem is null) return;
        var canvas = Exchange.CanvasName2;
        var item = currentItem.Name;
        if (!LineImages.IsPlainName(canvas) || !LineImages.IsPlainName(item))
        {
            Engine.Log.Error($"saved line images: '{canvas}/{item}' is not a folder name");
            return;
        }
        var folder = LineImages.ItemFolder(Engine.Files.DataPath, canvas, item);
        var textures = new List<Texture2D>(itemDataList.Count);
        foreach (var line in itemDataList)
        {
            if (line.IsDisposed) return;
            textures.Add(line.BaseDraw);
        }
        var errors = LineImages.Save(folder, textures, Engine.Files);
        for (var i = 0; i < errors.Length; i++)
            if (errors[i] is string e) Engine.Log.Error($"save {Path.Combine(folder, (i + 1) + ".png")}: {e}");
    }

    /// <summary>The zoomed item's score, under its key.</summary>
    private void storeScore() => Engine.Prefs.SetInt(ScoreKey(Exchange.CanvasName2, currentItemNum), currentPoint);

    /// <summary>Preference key of item k's score.</summary>
    public static string ScoreKey(string canvasName, int k) => "ck_" + canvasName + "_item" + k;
}
