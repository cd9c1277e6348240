namespace Crayons.Content;

/// <summary>A fault in a content file: what is wrong, in which file and where in it.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string path, string problem)
        : base($"{file}: {(path.Length > 0 ? path + ": " : "")}{problem}")
    {
        File = file;
        ObjectPath = path;
        Problem = problem;
    }

    public string File { get; }

    /// <summary>Where in the file: the object path, then the component and field ("PanelDraw/bg SpriteRenderer.Sprite").</summary>
    public string ObjectPath { get; }

    public string Problem { get; }
}
