using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    /// <summary>Zoom-in on the item whose child <paramref name="target"/> was tapped.</summary>
    public void moveToScale(GameObject target)
    {
        var item = target.Transform.Parent;
        if (item is null || isScale || isPaint) return;

        MoveBy(buttonMenu2, 2f, ButtonTime, Ease.OutQuad);
        MoveBy(buttonBack, -2f, ButtonTime, Ease.OutQuad);

        isScale = true;
        Sound().playScaleTo();
        isHaveColor = false;
        LockScreen.getInstance().lockAll();

        currentItem = item;
        currentItemPos = item.Position;
        currentItemRotation = item.EulerAngles;
        currentItemNum = ItemNumber(item.Name);

        panel_action?.SendMessage(Messages.PauseAll, item.Name);
        Sound().playEffectCanvasInGaming(item.Name);

        var size = target.GetComponent<SpriteRenderer>()?.Sprite?.UntrimmedSize ?? Vector2.One;
        var z = ItemZoom.Factor(itemScale, currentItemNum, size, UIadaptation.getOnly(), UIadaptation.getXY());
        Engine.Tweens.Scale(item, new Vector3(z, z, 1f), ZoomTime).SetEase(Ease.OutQuad);

        sortingLayerNameList.Clear();
        zoomedLines.Clear();
        var childCount = item.ChildCount;
        for (var j = 1; j <= childCount; j++)
        {
            var line = item.Find("line" + j);
            if (line is null) continue;
            zoomedLines.Add(line);
            var own = line.GameObject.GetComponent<Renderer>();
            sortingLayerNameList.Add(own?.SortingLayerName ?? SortingLayers.Default);
            foreach (var r in LineRenderers(line)) r.SortingLayerName = "UI";
            if (ChildRenderer(line, "lineScale") is { } outline) outline.Enabled = true;
            if (own is not null) own.Enabled = false;
        }

        var t = 0f;
        var bg = bgPaint?.GetComponent<Renderer>();
        Engine.Tweens.Move(item, new Vector3(0f, -0.1f, 0f), ZoomTime).SetEase(Ease.OutQuad)
            .OnUpdate(() =>
            {
                t += Time.DeltaTime;
                if (bg is not null) bg.Color = Color.Lerp(new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 1f), t);
            })
            .OnComplete(() => endZoomIn(z));
    }

    private void endZoomIn(float z)
    {
        // the fade's steps add up to about its length: it ends where it was going, not a hair short
        if (bgPaint?.GetComponent<Renderer>() is { } sheet) sheet.Color = Color.White;
        if (currentItem is null) return;
        bgP3 = bgPaint?.Transform.Find("p3")?.Position.XY() ?? Vector2.Zero;

        var palette = new List<Color>();
        var depths = new List<int>();
        foreach (var line in zoomedLines)
        {
            var check = ChildSprite(line, "check");
            var draw = ChildSprite(line, "draw");
            if (check is null || draw is null) continue;
            var p3 = line.Find("p3")?.Position.XY() ?? line.Position.XY();
            var data = new ItemData(LinePixels.Copy(check.Texture), p3, z, check.Texture.Width, check.Texture.Height, draw.Texture);
            itemDataList.Add(data);
            lineOrigins.Add(line.Find("p3"));
            depths.Add(ChildRenderer(line, "draw")?.SortingOrder ?? 0);
            data.getCurrent();
            if (line.GameObject.GetComponent<ItemColor>() is { } colours)
                foreach (var c in colours.getColor())
                    if (!palette.Contains(c)) palette.Add(c);
        }

        // a part that turns on its own floats over the lines below it: where lines overlap, the one
        // drawn on top takes the stroke, and among lines drawn alike the first in line order
        strokeOrder.Clear();
        strokeOrder.AddRange(Enumerable.Range(0, depths.Count).OrderByDescending(k => depths[k]));

        isScale = false;
        isPaint = true;
        SetBackgroundCollider(true);
        LockScreen.getInstance().unlockAll();

        Engine.Events.Broadcast(Messages.ItemToScale, palette);

        MoveBy(buttonEraser, -1.5f, ButtonTime, Ease.OutBack);
        MoveBy(buttonNormal, -1.5f, ButtonTime, Ease.OutBack);
        MoveTo(buttonNormalAll, buttonLeft2, ButtonTime, Ease.OutBack);
        MoveTo(buttonBack, buttonLeft, ButtonTime, Ease.OutBack);
        Present(buttonDone, new Vector3(-buttonLeft.X, buttonLeft.Y, buttonLeft.Z));
        Present(buttonEraser, new Vector3(-buttonLeft2.X, buttonLeft.Y, buttonLeft.Z));
        ADControl.getInstance().showBanner(ADALIGN.TOP);
    }

    /// <summary>The back button or the back key in item view: the score stamp first when the item was changed.</summary>
    public void onBackInItem()
    {
        if (!isPaint || isScale) return;
        Sound().playButton(0f);
        // A finger still painting when the view is left: its stroke ends here, scored as a lift would.
        if (isHand) touchUpPaint();
        if (isHaveColor)
        {
            LockScreen.getInstance().lockAll();
            if (scoreInstantiate is not null)
            {
                var stamp = Instantiate(scoreInstantiate);
                stamp.SendMessage(Messages.Init, currentPoint.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }
        }
        leaveItem();
    }

    /// <summary>The stamp is done: leave the item view. Ignored outside item view (a stamp of another screen).</summary>
    public void onChuoCallBack()
    {
        if (!isPaint || isScale) return;
        leaveItem();
    }

    private void leaveItem()
    {
        moveToNormal();
        if (buttonDone is not null)
        {
            Engine.Tweens.Kill(buttonDone.Transform);
            MoveTo(buttonDone, new Vector3(2f - buttonLeft.X, buttonLeft.Y, 0f), ButtonTime, Ease.OutQuad);
        }
        foreach (var s in tinyList) Destroy(s);
        tinyList.Clear();
    }

    /// <summary>Zoom-out: saves the lines, tells the pen tray, and takes the item back to its place.</summary>
    public void moveToNormal()
    {
        var item = currentItem;
        if (item is null || isScale) return;

        MoveBy(buttonNormalAll, -4f, ButtonTime, Ease.OutQuad);
        MoveBy(buttonBack, -2f, ButtonTime, Ease.OutQuad);
        MoveBy(buttonDone, 2f, ButtonTime, Ease.OutQuad);
        if (buttonEraser is not null) Engine.Tweens.Kill(buttonEraser.Transform, complete: true);
        MoveBy(buttonEraser, 4f, ButtonTime, Ease.OutQuad);

        isScale = true;
        buttonNormalAll?.SetActive(true);
        Sound().playScaleTo();

        // A finger still down when the item view is left would go on painting with a stale mapping
        // after the line data is gone: the stroke ends here.
        if (isHand) touchUpPaint();

        isEraser = false;
        if (isNormal)
        {
            if (buttonNormalAll?.GetComponent<SpriteRenderer>() is { } sr && Engine.Assets.GetSprite("ck_button_di2") is { } off) sr.Sprite = off;
            isNormal = false;
            if (buttonNormal is not null) Engine.Tweens.Kill(buttonNormal.Transform, complete: true);
            showNormal(false);
        }

        savePng();

        MoveBy(buttonNormal, 1.5f, ButtonTime, Ease.OutBack);
        Engine.Events.Broadcast(Messages.ItemToNormal);
        LockScreen.getInstance().lockAll();

        var t = 0f;
        var bg = bgPaint?.GetComponent<Renderer>();
        Engine.Tweens.Scale(item, new Vector3(1f, 1f, 1f), ZoomTime).SetEase(Ease.OutQuad);
        Engine.Tweens.Rotate(item, currentItemRotation, ZoomTime, RotateMode.Shortest).SetEase(Ease.OutQuad);
        Engine.Tweens.Move(item, currentItemPos, ZoomTime).SetEase(Ease.OutQuad)
            .OnUpdate(() =>
            {
                t += Time.DeltaTime;
                if (bg is not null) bg.Color = Color.Lerp(new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f), t);
            })
            .OnComplete(endZoomOut);
    }

    private void endZoomOut()
    {
        // wholly clear, so it is not drawn; its paint is dropped, and a sheet from the art holds no
        // pixels while the canvas shows
        if (bgPaint?.GetComponent<Renderer>() is { } sheet) sheet.Color = new Color(1f, 1f, 1f, 0f);
        if (bgT2d is not null) LinePixels.Reset(bgT2d, pixelsBG);
        pixelsBG = [];

        for (var i = 0; i < zoomedLines.Count; i++)
        {
            var line = zoomedLines[i];
            if (ChildRenderer(line, "lineScale") is { } outline) outline.Enabled = false;
            var layer = i < sortingLayerNameList.Count ? sortingLayerNameList[i] : SortingLayers.Default;
            foreach (var r in LineRenderers(line)) r.SortingLayerName = layer;
            if (line.GameObject.GetComponent<Renderer>() is { } own) own.Enabled = true;
        }
        foreach (var data in itemDataList) data.Dispose();

        zoomedLines.Clear();
        sortingLayerNameList.Clear();
        isPaint = false;
        isScale = false;
        SetBackgroundCollider(false);
        LockScreen.getInstance().unlockAll();
        itemDataList.Clear();
        lineOrigins.Clear();
        strokeOrder.Clear();

        var itemName = "item" + currentItemNum;
        if (isHaveColor)
        {
            storeScore();
            if (colorInstantiate is not null && currentItem is not null)
                Destroy(Instantiate(colorInstantiate, currentItem.Position), 0.5f);
            panel_action?.SendMessage(Messages.HaveColor, itemName);
        }
        else panel_action?.SendMessage(Messages.NoHaveColor, itemName);

        MoveTo(buttonBack, buttonLeft, ButtonTime, Ease.OutBack);
        ADControl.getInstance().showBanner(ADALIGN.TOP);
        MoveBy(buttonMenu2, -2f, ButtonTime, Ease.OutBack);
    }

    /// <summary>Normal mode on the zoomed item: the reference colouring instead of the paint, or back.</summary>
    public void showNormal(bool isShow)
    {
        if (currentItem is null) return;
        var childCount = currentItem.ChildCount;
        for (var j = 1; j <= childCount; j++)
        {
            var line = currentItem.Find("line" + j);
            if (line is null) continue;
            if (ChildRenderer(line, "draw") is { } draw) draw.Enabled = !isShow;
            if (ChildRenderer(line, "normal") is { } normal) normal.Enabled = isShow;
        }
    }

    /// <summary>The number after "item" in an item's name; 0 when there is none.</summary>
    public static int ItemNumber(string name) =>
        name.Length > 4 && int.TryParse(name.AsSpan(4), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var k) ? k : 0;

    private void SetBackgroundCollider(bool on)
    {
        if (bgPaint?.GetComponent<BoxCollider>() is { } c) c.Enabled = on;
    }

    private void MoveBy(GameObject? o, float dx, float time, Ease ease)
    {
        if (o is null) return;
        Engine.Tweens.LocalMoveX(o.Transform, dx, time).SetRelative().SetEase(ease);
    }

    private void MoveTo(GameObject? o, Vector3 to, float time, Ease ease)
    {
        if (o is null) return;
        Engine.Tweens.LocalMove(o.Transform, to, time).SetEase(ease);
    }

    /// <summary>A button shown afresh: active, its tweens gone, full size, sliding to <paramref name="to"/>.</summary>
    private void Present(GameObject? o, Vector3 to)
    {
        if (o is null) return;
        o.SetActive(true);
        Engine.Tweens.Kill(o.Transform);
        o.Transform.LocalScale = Vector3.One;
        MoveTo(o, to, ButtonTime, Ease.OutBack);
    }

    private static IEnumerable<Renderer> LineRenderers(Transform line)
    {
        if (line.GameObject.GetComponent<Renderer>() is { } own) yield return own;
        foreach (var name in (string[])["lineScale", "draw", "normal"])
            if (ChildRenderer(line, name) is { } r) yield return r;
    }

    private static Renderer? ChildRenderer(Transform line, string child) => line.Find(child)?.GameObject.GetComponent<Renderer>();

    private static Sprite? ChildSprite(Transform line, string child) => line.Find(child)?.GameObject.GetComponent<SpriteRenderer>()?.Sprite;
}
