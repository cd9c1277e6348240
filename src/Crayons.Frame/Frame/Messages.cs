namespace Crayons.Frame;

/// <summary>
/// Names of the messages and broadcast events that travel between the game's assemblies. The
/// sender and the handler both name them from here, so a typo cannot leave one end deaf.
/// </summary>
public static class Messages
{
    // ---- the painting and assembly screens to the canvas root ----

    /// <summary>The child zooms into an item (argument: the item's name); the canvas holds its animations.</summary>
    public const string PauseAll = "pauseAll";

    /// <summary>The canvas's animations go on.</summary>
    public const string ResumeAll = "resumeAll";

    /// <summary>The item (argument: "item"+k) was coloured in the item view just left.</summary>
    public const string HaveColor = "haveColor";

    /// <summary>The item (argument: "item"+k) was left unchanged.</summary>
    public const string NoHaveColor = "noHaveColor";

    /// <summary>The screen goes: the canvas reports its score.</summary>
    public const string Dispose = "Dispose";

    /// <summary>The reference colouring of the whole canvas, on or off.</summary>
    public const string OnNormalAll = "onNormalAll";

    // ---- the canvas root to the painting screen ----

    /// <summary>The canvas was complete when it opened.</summary>
    public const string AllColor = "allColor";

    /// <summary>The last item was just coloured.</summary>
    public const string PlayWin = "playWin";

    // ---- broadcast events of the painting screen ----

    /// <summary>Zoom-in ended (argument: the item's palette).</summary>
    public const string ItemToScale = "itemToScale";

    /// <summary>Zoom-out started.</summary>
    public const string ItemToNormal = "itemToNormal";

    /// <summary>A crayon was picked (argument: its colour).</summary>
    public const string Color = "color";

    /// <summary>A score stamp is done.</summary>
    public const string OnChuoCallBack = "onChuoCallBack";

    // ---- to a copied stamp, and to the key receiver ----

    /// <summary>A score stamp's start (argument: its score).</summary>
    public const string Init = "init";

    /// <summary>The back key (argument: the key).</summary>
    public const string OnKeyCode = "onKeyCode";
}
