using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// What every canvas script of the painting screen does, on the canvas root (the child named
/// canvas name + "Actions" of the painting screen): restores the saved line images into the
/// lines' draw textures, keeps coloured items animated, starts the finale once every item is
/// coloured and tells the painting screen ("allColor" at start, "playWin" later), freezes the
/// animations while an item is zoomed in, and reports the canvas's score when the screen is
/// left. A canvas script fills the tables, the item tweens and rest poses, the finale and the
/// layout.
/// </summary>
public abstract class CanvasController : Component
{
    /// <summary>The reference colouring of every line loadData visited, item by item.</summary>
    public List<SpriteRenderer> normal = new();

    /// <summary>Objects of the finale; only the finale hooks use them.</summary>
    public GameObject[]? ultra = [];

    /// <summary>Element k-1 is "item"+k; the saved images and scores are keyed by that position.</summary>
    public GameObject[]? itemGO = [];

    /// <summary>Objects moved by the item tweens, reached through <see cref="listAction"/>.</summary>
    public GameObject[]? action = [];

    /// <summary>Inactive objects with a sprite animation, shown while their item is coloured.</summary>
    public GameObject[] actionAdd = [];

    /// <summary>"item"+k to 1 once the item is coloured; entries in item order, never removed.</summary>
    public OrderedDictionary<string, int> listBeenColor = new();

    public Dictionary<string, int[]> listAction = new();

    public Dictionary<string, int[]> listActionAdd = new();

    /// <summary>Every item has been coloured (at start or since); never reset.</summary>
    public bool isAllDone;

    /// <summary>The reference layer of the whole canvas is showing.</summary>
    public bool isNormalAll;

    private bool _disposed;

    /// <summary>Canvases that also have an assembly screen report under the "2" events.</summary>
    protected virtual bool isSeries2 => false;

    /// <summary>Some canvases lay out before they fill their tables; it changes nothing else.</summary>
    protected virtual bool layoutFirst => false;

    /// <summary>The canvas's name in every key, path and report.</summary>
    protected static string CanvasName => Exchange.CanvasName2;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<CanvasController, string>("pauseAll", (c, item) => c.pauseAll(item));
        t.On<CanvasController, string>("haveColor", (c, item) => c.haveColor(item));
        t.On<CanvasController, string>("noHaveColor", (c, item) => c.noHaveColor(item));
        t.On<CanvasController>("Dispose", c => c.Dispose());
        t.On<CanvasController>("onNormalAll", c => c.onNormalAll());
    }

    protected override void Start()
    {
        if (layoutFirst)
        {
            UIAlignment();
            fillTables();
        }
        else
        {
            fillTables();
            UIAlignment();
        }
        loadData();
    }

    // ---- hooks ----

    /// <summary>Puts the canvas's entries into <see cref="listAction"/> and <see cref="listActionAdd"/>.</summary>
    protected virtual void fillTables() { }

    /// <summary>Moves and scales the canvas for wide and narrow screens; runs once at start.</summary>
    protected virtual void UIAlignment() { }

    /// <summary>Starts the tween of position <paramref name="p"/> of a coloured item on an object that has none.</summary>
    protected virtual void itemTween(string itemName, int p, GameObject obj) { }

    /// <summary>Puts an object of the zoomed item back at rest after its tweens are killed.</summary>
    protected virtual void restPose(string itemName, int p, GameObject obj) { }

    public virtual void playUltra() { }
    public virtual void pauseUltra() { }
    public virtual void resumeUltra() { }

    /// <summary>
    /// Wraps a finale callback so that it does nothing once the canvas is disposed: the painting
    /// screen drops the canvas's objects then, and a late tween step must not reach them.
    /// </summary>
    protected Action Guard(Action callback) => () =>
    {
        if (!_disposed && !IsDestroyed) callback();
    };

    // ---- the frame ----

    /// <summary>Reads the saved line images into the draw textures, learns which items are coloured, then checks the canvas.</summary>
    public void loadData()
    {
        if (_disposed || itemGO is null) return;
        normal = new List<SpriteRenderer>();
        var canvas = CanvasName;
        // A canvas name that is not a plain folder name must not steer the read elsewhere.
        var readable = LineImages.IsPlainName(canvas);
        var loads = new List<(int Item, string Path, Texture2D Texture)>();
        for (var k = 1; k <= itemGO.Length; k++)
        {
            var item = itemGO[k - 1];
            var key = "item" + k;
            listBeenColor[key] = 0;
            if (item is null) continue;
            var c = item.Transform.ChildCount;
            for (var j = 1; j <= c; j++)
            {
                var line = item.Transform.Find("line" + j);
                if (line is null) continue;
                if (line.Find("normal")?.GameObject.GetComponent<SpriteRenderer>() is { } n) normal.Add(n);
                if (!readable) continue;
                var texture = line.Find("draw")?.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Texture;
                if (texture is null) continue;
                loads.Add((k, LineImages.ImagePath(Engine.Files.DataPath, canvas, key, j), texture));
            }
        }
        foreach (var k in SavedImages.Restore(loads, Engine.Files, Engine.Log))
            listBeenColor["item" + k] = 1;
        checkAll(true);
    }

    public void checkAll(bool isLoad)
    {
        if (_disposed) return;
        var count = 0;
        foreach (var (name, value) in listBeenColor)
        {
            if (value != 1) continue;
            count++;
            if (action is not null && listAction.TryGetValue(name, out var idx))
            {
                for (var p = 0; p < idx.Length; p++)
                {
                    var obj = action[idx[p]];
                    if (!obj.IsAlive()) continue;
                    if (Engine.Tweens.IsTweening(obj)) Engine.Tweens.Resume(obj);
                    else itemTween(name, p, obj);
                }
            }
            if (listActionAdd.TryGetValue(name, out var add))
            {
                foreach (var i in add)
                {
                    var obj = actionAdd[i];
                    if (!obj.IsAlive()) continue;
                    obj.SetActive(true);
                    AnimatorOf(obj)?.PlayFromFrame(1);
                }
            }
        }
        if (count != listBeenColor.Count) return;
        if (isAllDone) resumeUltra();
        else
        {
            playUltra();
            if (isLoad) Transform.Parent?.GameObject.SendMessage("allColor");
            else playWin();
        }
        isAllDone = true;
    }

    public void haveColor(string itemName)
    {
        if (_disposed) return;
        listBeenColor[itemName] = 1;
        checkAll(false);
    }

    public void noHaveColor(string itemName) => checkAll(false);

    public void pauseAll(string itemName)
    {
        if (_disposed) return;
        if (isNormalAll) onNormalAll();
        var count = 0;
        foreach (var (name, value) in listBeenColor)
        {
            if (value != 1) continue;
            count++;
            var zoomed = name == itemName;
            if (action is not null && listAction.TryGetValue(name, out var idx))
            {
                for (var p = 0; p < idx.Length; p++)
                {
                    var obj = action[idx[p]];
                    if (!obj.IsAlive()) continue;
                    if (zoomed)
                    {
                        Engine.Tweens.Kill(obj);
                        restPose(name, p, obj);
                    }
                    else Engine.Tweens.Pause(obj);
                }
            }
            if (listActionAdd.TryGetValue(name, out var add))
            {
                foreach (var i in add)
                {
                    var obj = actionAdd[i];
                    if (!obj.IsAlive()) continue;
                    if (zoomed) obj.SetActive(false);
                    else AnimatorOf(obj)?.Stop();
                }
            }
        }
        if (count == listBeenColor.Count) pauseUltra();
    }

    /// <summary>Shows or hides the reference colouring of every line.</summary>
    public void onNormalAll()
    {
        isNormalAll = !isNormalAll;
        foreach (var n in normal)
        {
            if (!n.IsAlive()) continue;
            n.Enabled = isNormalAll;
            n.SortingOrder += isNormalAll ? 2 : -2;
        }
    }

    public void playWin() => Transform.Parent?.GameObject.SendMessage("playWin");

    /// <summary>Reports the canvas as the child leaves it and lets go of its objects.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var canvas = CanvasName;
        var n = itemGO?.Length ?? 0;
        var sum = 0;
        for (var k = 1; k <= n; k++) sum += Engine.Prefs.GetInt(PanelDraw.ScoreKey(canvas, k), 60);
        var mean = n > 0 ? RoundHalfEven((float)sum / n) : 60;
        ZorixControl.StatisticsTime(isSeries2 ? "score_scene2" : "score_scene", canvas, mean);

        // Stop every tween under the canvas first, so no finale step runs on what is dropped.
        KillTweens(GameObject);
        foreach (var o in ultra ?? []) if (o.IsAlive()) Engine.Tweens.Kill(o);
        foreach (var o in action ?? []) if (o.IsAlive()) Engine.Tweens.Kill(o);
        ultra = null;
        itemGO = null;
        action = null;
        // The lists are emptied rather than nulled: a stray message after this finds nothing to do.
        normal.Clear();
        listAction.Clear();
        listBeenColor.Clear();

        if (!isAllDone) return;
        if (!int.TryParse(canvas.Replace("Canvas", ""), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var m)) return;
        ZorixControl.Statistics(isSeries2 ? "finish_scene2" : "finish_scene", "scene" + m);
        if (m <= Exchange.maxCanvasMap - 1) Engine.Prefs.SetInt(Exchange.MapName + "Canvas" + (m + 1), 1);
    }

    /// <summary>Nearest integer, a value exactly halfway going to the even one.</summary>
    public static int RoundHalfEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static SpriteAnimator? AnimatorOf(GameObject obj) =>
        obj.GetComponent<SpriteAnimator>() ?? obj.GetComponent<CanvasClip>()?.Animator();

    private void KillTweens(GameObject obj)
    {
        Engine.Tweens.Kill(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) KillTweens(t.GetChild(i).GameObject);
    }
}
