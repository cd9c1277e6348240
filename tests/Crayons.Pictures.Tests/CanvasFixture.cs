using System.Numerics;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>Records what the painting screen hears from its canvas root.</summary>
public sealed class ScreenProbe : Component
{
    public readonly List<string> Heard = new();

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<ScreenProbe>("allColor", s => s.Heard.Add("allColor"));
        t.On<ScreenProbe>("playWin", s => s.Heard.Add("playWin"));
    }
}

/// <summary>
/// A painting screen object with a canvas root under it, in a test world set to Android so the
/// reports reach the recording host. Items are built by hand: lines with a small draw texture and
/// a reference sprite.
/// </summary>
public sealed class CanvasFixture : TestWorld
{
    public const int Side = 4;

    public CanvasFixture(int canvas = 14, int width = 1152, int height = 768)
        : base(width, height, RuntimePlatform.Android)
    {
        Exchange.CanvasName2 = "Canvas" + canvas;
        Screen = Host.Engine.CreateObject("PanelDraw");
        Probe = Screen.AddComponent<ScreenProbe>();
        Root = Host.Engine.CreateObject(Exchange.CanvasName2 + "Actions");
        Root.Transform.SetParent(Screen.Transform, false);
    }

    public GameObject Screen { get; }
    public ScreenProbe Probe { get; }
    public GameObject Root { get; }

    /// <summary>Items 1 to lines.Length, item k with lines[k-1] lines.</summary>
    public GameObject[] Items(params int[] lines)
    {
        var items = new GameObject[lines.Length];
        for (var k = 1; k <= lines.Length; k++)
        {
            var item = Engine.CreateObject("item" + k);
            item.Transform.SetParent(Root.Transform, false);
            for (var j = 1; j <= lines[k - 1]; j++)
            {
                var line = Engine.CreateObject("line" + j);
                line.Transform.SetParent(item.Transform, false);
                var draw = Engine.CreateObject("draw");
                draw.Transform.SetParent(line.Transform, false);
                var white = Enumerable.Repeat(Color32.White, Side * Side).ToArray();
                draw.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(Side, Side, white), new Vector2(0.5f, 0.5f));
                var normal = Engine.CreateObject("normal");
                normal.Transform.SetParent(line.Transform, false);
                var n = normal.AddComponent<SpriteRenderer>();
                n.Enabled = false;
                n.SortingOrder = 5;
            }
            items[k - 1] = item;
        }
        return items;
    }

    public GameObject Child(string name, bool active = true)
    {
        var o = Engine.CreateObject(name);
        o.Transform.SetParent(Root.Transform, false);
        o.SetActive(active);
        return o;
    }

    public T Add<T>(GameObject[] items) where T : CanvasController, new()
    {
        var c = Root.AddComponent<T>();
        c.itemGO = items;
        return c;
    }

    public string ImagePath(int item, int line) =>
        LineImages.ImagePath(Host.DataPath, Exchange.CanvasName2, "item" + item, line);

    /// <summary>A saved line image of one colour, of the line's size unless told otherwise.</summary>
    public void Save(int item, int line, Color32 colour, int side = Side)
    {
        var path = ImagePath(item, line);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Png.Encode(new Texture2D(side, side, Enumerable.Repeat(colour, side * side).ToArray())));
    }

    public static Texture2D DrawOf(GameObject item, int line) =>
        item.Transform.Find("line" + line + "/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;

    public void Send(string message, string? arg = null)
    {
        if (arg is null) Root.SendMessage(message);
        else Root.SendMessage(message, arg);
    }

}
