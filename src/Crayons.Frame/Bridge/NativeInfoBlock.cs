using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>One image of a native ad, made by a finished image download.</summary>
public sealed class NativeInfoBlock
{
    /// <summary>The block was shown to the child (reported to the host).</summary>
    public bool isShow;
    public string imageUrl = "";
    public Texture2D? image;
    /// <summary>Position in the host's list, from 0; the list itself keeps download order.</summary>
    public int index;

    public void dispose() => image = null;
}
