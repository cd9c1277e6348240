using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The parents' gate: names a category and shows six pictures; it answers "sure" as soon as
/// exactly the pictures of that category are ticked. Two or three of the six are targets.
/// </summary>
public sealed class PanelParent : PopupPanel<PanelParent.panelClose>
{
    public delegate void panelClose(string result);

    public const int Slots = 6;

    /// <summary>Category prefixes and the word each title colours, in this order.</summary>
    public static readonly (string prefix, string word)[] Categories =
    [
        ("p_an", "动物"),
        ("p_cl", "衣服"),
        ("p_dr", "饮料"),
        ("p_fr", "水果"),
        ("p_vg", "蔬菜"),
    ];

    /// <summary>Pictures per category, named prefix + 1 to prefix + 5.</summary>
    public const int PicturesPerCategory = 5;

    /// <summary>The prefix of the category asked for.</summary>
    public string Head = "";

    public static string TitleFor(string word) => "请选择下图中所有的<color=#FF615B>" + word + "</color>";

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelParent, TouchItem>("onButtonBG", (c, item) => c.onButtonBG(item));
        t.On<PanelParent>("onButtonReflesh", c => c.onButtonReflesh());
        t.On<PanelParent>("onButtonClose", c => c.onButtonClose());
    }

    public void initDelegate(panelClose cb)
    {
        AndroidControl.Statistics("ParentVer", "start");
        ScaleForScene(1f);
        PanelCloseCallBack = cb;
        loadItem();
    }

    private GameObject? Slot(int i) => Transform.Find("lines/bg" + i)?.GameObject;

    private static GameObject? Flag(GameObject? slot) => slot?.Transform.Find("flag")?.GameObject;

    /// <summary>The six names of the puzzle on show, slot 1 first.</summary>
    public List<string> Shown { get; } = new();

    /// <summary>Builds a puzzle: a category, its targets and distractors, shuffled into the slots.</summary>
    public void loadItem()
    {
        var rnd = Engine.Random;
        var head = rnd.RangeExclusive(0, Categories.Length);
        Head = Categories[head].prefix;
        if (Transform.Find("up/title")?.GameObject.GetComponent<TextMesh>() is { } title)
            title.Text = TitleFor(Categories[head].word);

        var n = rnd.RangeInclusive(1, 2);
        var picked = new List<string>(Slots);
        var targets = new List<string>();
        for (var k = 1; k <= PicturesPerCategory; k++) targets.Add(Head + k);
        Draw(targets, picked, n == 2 ? 3 : 2);
        var others = new List<string>();
        for (var c = 0; c < Categories.Length; c++)
            if (c != head)
                for (var k = 1; k <= PicturesPerCategory; k++) others.Add(Categories[c].prefix + k);
        Draw(others, picked, n == 1 ? 4 : 3);

        var order = RandomSort(picked);
        Shown.Clear();
        Shown.AddRange(order);
        for (var i = 1; i <= Slots; i++)
        {
            if (Slot(i)?.GetComponent<SpriteRenderer>() is not { } sr) continue;
            sr.SpriteName = order[i - 1];
            if (sr.Sprite is null) continue;
            var size = sr.Sprite.LocalBounds;
            var s = 1.6f / MathF.Max(size.Width, size.Height) * 0.9f;
            sr.SpriteScale = new Vector2(s, s);
        }

        void Draw(List<string> pool, List<string> into, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var at = rnd.RangeExclusive(0, pool.Count);
                into.Add(pool[at]);
                pool.RemoveAt(at);
            }
        }
    }

    /// <summary>
    /// A shuffled copy: each element is inserted at a random place before the end of what is
    /// there, so the first element always ends last (the gate's slot 6 holds the first target).
    /// </summary>
    public static List<T> RandomSort<T>(IReadOnlyList<T> list)
    {
        var rnd = Engine.Current?.Random ?? new SeededRandom();
        var result = new List<T>(list.Count);
        foreach (var item in list)
            result.Insert(rnd.RangeExclusive(0, result.Count), item);
        return result;
    }

    public void onButtonBG(TouchItem item)
    {
        ButtonSound();
        if (Flag(item.GameObject) is { } flag) flag.SetActive(!flag.ActiveSelf);
        if (!IsSolved()) return;
        AndroidControl.Statistics("ParentVer", "success");
        Close("sure");
    }

    /// <summary>Every picture of the category ticked, and nothing else.</summary>
    public bool IsSolved()
    {
        for (var i = 1; i <= Slots; i++)
        {
            var slot = Slot(i);
            var name = slot?.GetComponent<SpriteRenderer>()?.SpriteName ?? "";
            var ticked = Flag(slot)?.ActiveSelf ?? false;
            if (name.StartsWith(Head, StringComparison.Ordinal) != ticked) return false;
        }
        return true;
    }

    public void onButtonReflesh()
    {
        ButtonSound();
        for (var i = 1; i <= Slots; i++) Flag(Slot(i))?.SetActive(false);
        loadItem();
    }

    public override void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onButtonClose();
    }

    public void onButtonClose()
    {
        ButtonSound();
        Close("quit");
    }

    protected override void Answer(panelClose cb, string word) => cb(word);
}
