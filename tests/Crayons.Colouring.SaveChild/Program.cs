using Crayons.Colouring;
using Crayons.Colouring.SaveChild;
using Crayons.Frame;
using Crayons.Platform;

// Usage: SaveChild DATA_DIR. Saves the lines of "item1" of "Canvas1" again and again, each round
// with new pixels, and says "saved" once the first round is on disk.
if (args.Length < 1) return 2;
using var host = new HeadlessHost(dataPath: args[0]);
Exchange.CanvasName2 = SavePattern.Canvas;
var screen = host.Engine.CreateObject("PanelDraw");
var draw = screen.AddComponent<PanelDraw>();
draw.currentItem = host.Engine.CreateObject(SavePattern.Item).Transform;
var textures = new Texture2D[SavePattern.Lines];
for (var n = 0; n < textures.Length; n++)
{
    textures[n] = new Texture2D(SavePattern.Size, SavePattern.Size);
    draw.itemDataList.Add(new ItemData(new Color32[SavePattern.Size * SavePattern.Size], default, 1f, SavePattern.Size, SavePattern.Size, textures[n]));
}
for (var round = 0; ; round++)
{
    for (var n = 0; n < textures.Length; n++) SavePattern.Fill(textures[n].Pixels32, round, n + 1);
    draw.isHaveColor = true;
    draw.savePng();
    if (round == 0)
    {
        Console.Out.WriteLine("saved");
        Console.Out.Flush();
    }
}
