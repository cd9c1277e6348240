using System.Numerics;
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
    private readonly HashSet<string> _warned = new();

    /// <summary>Canvases that also have an assembly screen report under the "2" events.</summary>
    protected virtual bool isSeries2 => false;

    /// <summary>Some canvases lay out before they fill their tables; it changes nothing else.</summary>
    protected virtual bool layoutFirst => false;

    /// <summary>The canvas's name in every key, path and report.</summary>
    protected static string CanvasName => Exchange.CanvasName2;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<CanvasController, string>(Messages.PauseAll, (c, item) => c.pauseAll(item));
        t.On<CanvasController, string>(Messages.HaveColor, (c, item) => c.haveColor(item));
        t.On<CanvasController, string>(Messages.NoHaveColor, (c, item) => c.noHaveColor(item));
        t.On<CanvasController>(Messages.Dispose, c => c.Dispose());
        t.On<CanvasController>(Messages.OnNormalAll, c => c.onNormalAll());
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

    /// <summary>
    /// The canvas's tables as rows: what fills <see cref="listAction"/> and
    /// <see cref="listActionAdd"/>, each action object's motions and rest pose, and the finale.
    /// The hooks below read them unless a canvas overrides them; a canvas without rows moves nothing.
    /// </summary>
    protected virtual CanvasRows? Rows => null;

    /// <summary>Puts the canvas's entries into <see cref="listAction"/> and <see cref="listActionAdd"/>.</summary>
    protected virtual void fillTables() => Rows?.FillTables(listAction, listActionAdd);

    /// <summary>Moves and scales the canvas for wide and narrow screens; runs once at start.</summary>
    protected virtual void UIAlignment() => Layout(CanvasFit.OfScreen());

    /// <summary>The layout for the given screen; separate so it can be checked on any screen.</summary>
    public virtual void Layout(CanvasFit fit) { }

    /// <summary>Starts the tween of position <paramref name="p"/> of a coloured item on an object that has none.</summary>
    protected virtual void itemTween(string itemName, int p, GameObject obj)
    {
        if (Rows?.ActionAt(itemName, p) is not { } row) return;
        foreach (var m in row.Tween) m.Start(Engine, obj.Transform);
    }

    /// <summary>Puts an object of the zoomed item back at rest after its tweens are killed.</summary>
    protected virtual void restPose(string itemName, int p, GameObject obj)
    {
        if (Rows?.ActionAt(itemName, p) is not { } row) return;
        foreach (var m in row.Rest) m.Start(Engine, obj.Transform);
    }

    /// <summary>Starts the finale: every step of every finale row, row by row.</summary>
    public virtual void playUltra()
    {
        if (Rows is not { } rows) return;
        foreach (var row in rows.Finale)
        {
            if (UltraAt(row.Index) is not { } obj) continue;
            foreach (var step in row.Steps) Begin(step, obj);
        }
    }

    /// <summary>Holds what the finale started: tweens and particles pause, sprite animations pause.</summary>
    public virtual void pauseUltra() => HoldFinale(pause: true);

    /// <summary>Lets the finale go on from where it was held.</summary>
    public virtual void resumeUltra() => HoldFinale(pause: false);

    /// <summary>
    /// Runs first in <see cref="checkAll"/> for each coloured item, before its action objects
    /// (for an item that moves itself besides its parts).
    /// </summary>
    protected virtual void onItemCheck(string itemName) { }

    /// <summary>Runs first in <see cref="pauseAll"/> for each coloured item, before its action objects.</summary>
    protected virtual void onItemPause(string itemName, bool zoomed) { }

    /// <summary>Runs at the start of <see cref="pauseAll"/>, before the reference layer goes off.</summary>
    protected virtual void beforePauseAll(string itemName) { }

    /// <summary>Runs at the start of <see cref="haveColor"/> and <see cref="noHaveColor"/>, before the check.</summary>
    protected virtual void beforeColorCheck(string itemName) { }

    /// <summary>Runs in <see cref="loadData"/> after the lines are read and before the check.</summary>
    protected virtual void afterLoadLines() { }

    /// <summary>Runs first in <see cref="Dispose"/>, while the canvas still holds its objects (to withdraw handlers).</summary>
    protected virtual void onDispose() { }

    /// <summary>Zoom-in switches the reference layer of the whole canvas off.</summary>
    protected virtual bool zoomHidesNormal => true;

    /// <summary>Zoom-in kills the zoomed item's tweens and rests its objects; otherwise they are only paused like the others.</summary>
    protected virtual bool zoomRestsItem => true;

    /// <summary>The check shows a coloured item's sprite animation and plays it from frame index 1.</summary>
    protected virtual void showAdd(GameObject obj)
    {
        obj.SetActive(true);
        AnimatorOf(obj)?.PlayFromFrame(1);
    }

    /// <summary>Zoom-in hides the zoomed item's sprite animations and stops the others.</summary>
    protected virtual void holdAdd(GameObject obj, bool zoomed)
    {
        if (zoomed) obj.SetActive(false);
        else AnimatorOf(obj)?.Stop();
    }

    /// <summary>
    /// Wraps a finale callback so that it does nothing once the canvas is disposed: the painting
    /// screen drops the canvas's objects then, and a late tween step must not reach them.
    /// </summary>
    protected Action Guard(Action callback) => () =>
    {
        if (!_disposed && !IsDestroyed) callback();
    };

    /// <summary>True once "Dispose" has run: the lists are gone and nothing more should start.</summary>
    protected bool IsDisposed => _disposed;

    // ---- layout helpers ----

    /// <summary>Item k (from 1), or null when the canvas has no such item.</summary>
    protected Transform? Item(int k) =>
        itemGO is { } items && k >= 1 && k <= items.Length && items[k - 1].IsAlive() ? items[k - 1].Transform : null;

    /// <summary>The transform of a scene object the canvas names, or null when it is not there.</summary>
    protected static Transform? Of(GameObject? obj) => obj.IsAlive() ? obj!.Transform : null;

    /// <summary>Gives the object a new local x and y from its current position; z becomes 0.</summary>
    protected static void Place(Transform? t, Func<Vector3, Vector2> rule)
    {
        if (t is null) return;
        var xy = rule(t.LocalPosition);
        t.LocalPosition = new Vector3(xy.X, xy.Y, 0f);
    }

    /// <summary>Gives the object a new local scale from its current one.</summary>
    protected static void Rescale(Transform? t, Func<Vector3, Vector3> rule)
    {
        if (t is null) return;
        t.LocalScale = rule(t.LocalScale);
    }

    // ---- objects by index ----

    /// <summary>action[i], or null with a warning (once) when the canvas has no such object.</summary>
    protected GameObject? ActionAt(int i) => At(action, i, "action");

    /// <summary>actionAdd[i], or null with a warning (once).</summary>
    protected GameObject? AddAt(int i) => At(actionAdd, i, "actionAdd");

    /// <summary>ultra[i], or null with a warning (once); null without one after "Dispose".</summary>
    protected GameObject? UltraAt(int i) => _disposed ? null : At(ultra, i, "ultra");

    private GameObject? At(GameObject[]? list, int i, string field)
    {
        if (list is null) return null;
        if (i >= 0 && i < list.Length && list[i].IsAlive()) return list[i];
        if (_warned.Add(field + i))
            Engine.Log.Warning($"{GameObject.Path} {GetType().Name}: {field}[{i}] is not in the scene (the canvas has {list.Length}); skipped");
        return null;
    }

    private void Begin(FinaleStep step, GameObject obj)
    {
        switch (step)
        {
            case ShowStep:
                obj.SetActive(true);
                break;
            case ClipStep c:
                if (AnimatorOf(obj) is not { } animator) break;
                if (c.Clip is null) animator.PlayFromFrame(c.Frame);
                else animator.Play(c.Clip, c.Frame);
                break;
            case TweenStep t:
                t.Motion.Start(Engine, obj.Transform);
                break;
            case ParticleStep p:
                if (obj.GetComponent<ParticleSystem>() is not { } particles) break;
                if (p.SortingOrder is int order) particles.SortingOrder = order;
                particles.Play();
                break;
        }
    }

    private void HoldFinale(bool pause)
    {
        if (Rows is not { } rows) return;
        foreach (var row in rows.Finale)
        {
            if (!row.Pauses || UltraAt(row.Index) is not { } obj) continue;
            if (row.Steps.Any(s => s is TweenStep))
            {
                if (pause) Engine.Tweens.Pause(obj);
                else Engine.Tweens.Resume(obj);
            }
            if (row.Steps.Any(s => s is ClipStep) && AnimatorOf(obj) is { } animator)
            {
                if (pause) animator.Pause();
                else animator.Resume();
            }
            if (row.Steps.Any(s => s is ParticleStep) && obj.GetComponent<ParticleSystem>() is { } particles)
            {
                if (pause) particles.Pause();
                else particles.Play();
            }
        }
    }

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
        afterLoadLines();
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
            onItemCheck(name);
            if (listAction.TryGetValue(name, out var idx))
            {
                for (var p = 0; p < idx.Length; p++)
                {
                    if (ActionAt(idx[p]) is not { } obj) continue;
                    if (Engine.Tweens.IsTweening(obj)) Engine.Tweens.Resume(obj);
                    else itemTween(name, p, obj);
                }
            }
            if (listActionAdd.TryGetValue(name, out var add))
            {
                foreach (var i in add)
                    if (AddAt(i) is { } obj) showAdd(obj);
            }
        }
        if (count != listBeenColor.Count) return;
        if (isAllDone) resumeUltra();
        else
        {
            playUltra();
            if (isLoad) Transform.Parent?.GameObject.SendMessage(Messages.AllColor);
            else playWin();
        }
        isAllDone = true;
    }

    public void haveColor(string itemName)
    {
        if (_disposed) return;
        beforeColorCheck(itemName);
        listBeenColor[itemName] = 1;
        checkAll(false);
    }

    public void noHaveColor(string itemName)
    {
        if (_disposed) return;
        beforeColorCheck(itemName);
        checkAll(false);
    }

    public void pauseAll(string itemName)
    {
        if (_disposed) return;
        beforePauseAll(itemName);
        if (zoomHidesNormal && isNormalAll) onNormalAll();
        var count = 0;
        foreach (var (name, value) in listBeenColor)
        {
            if (value != 1) continue;
            count++;
            var zoomed = name == itemName;
            onItemPause(name, zoomed);
            if (listAction.TryGetValue(name, out var idx))
            {
                for (var p = 0; p < idx.Length; p++)
                {
                    if (ActionAt(idx[p]) is not { } obj) continue;
                    if (zoomed && zoomRestsItem)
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
                    if (AddAt(i) is { } obj) holdAdd(obj, zoomed);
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

    public void playWin() => Transform.Parent?.GameObject.SendMessage(Messages.PlayWin);

    /// <summary>Reports the canvas as the child leaves it and lets go of its objects.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        onDispose();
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

    /// <summary>The object's sprite animator, made from its clips when it has not woken yet.</summary>
    protected static SpriteAnimator? AnimatorOf(GameObject obj) => AnimationClip.AnimatorOf(obj);

    private void KillTweens(GameObject obj)
    {
        Engine.Tweens.Kill(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) KillTweens(t.GetChild(i).GameObject);
    }
}
