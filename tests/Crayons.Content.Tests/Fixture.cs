/*
 * Supplies the content tests with components to set and a temporary folder to read from. A test
 * adds files with With, then calls Read, which bakes the art and reads the library using a
 * registry that knows Probe and Listener. Files must be written before Read to be seen by it.
 * Disposing the folder deletes it along with the art cache inside.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public enum Side { Left, Right }

/// <summary>A component with one field of every kind content can set.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Scene and template texts set these members by name, so renaming one breaks the JSON in the
    /// tests that use it.
    /// </summary>
    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Side side;
    public System.Numerics.Vector3 offset;
    public Color tint;
    public Color[] colors = [];
    public List<GameObject> targets = new();
    public GameObject? target;
    public Transform? anchor;
    public SpriteRenderer? view;
    public Sprite? icon;
    public Texture2D? sheet;
    public ITemplate? prefab;
    public AudioClip? sound;
    /// <summary>
    /// A property, unlike the fields above, so that setting one from content can be tested too.
    /// </summary>
    public int Level { get; set; }
}

/// <summary>Handles the message "onTap", as a screen handles its buttons.</summary>
public sealed class Listener : Component
{
    /// <summary>
    /// Goes up by one for each "onTap" handled, so a test can tell one delivery from two.
    /// </summary>
    public int taps;

    protected override void DeclareMessages(MessageTable t) => t.On<Listener>("onTap", c => c.taps++);
}

/// <summary>A throwaway content folder with the files a test writes.</summary>
public sealed class ContentFolder : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests running at once out of each other's files. The art
    /// folder is made at once, so baking finds it even when a test writes no picture.
    /// </summary>
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "crayons-content-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(Root, "art"));
    }

    public string Root { get; }
    public string CacheDir => Path.Combine(Root, ".cache", "art");

    /// <summary>
    /// Creates missing parent folders, overwrites a file of the same name and returns this folder,
    /// so calls can be chained.
    /// </summary>
    public ContentFolder With(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>
    /// Returns a new registry at each call, so a test may register more types without affecting
    /// others.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        r.Register<Probe>();
        r.Register<Listener>();
        // canvas items carry their palette on it
        r.Register<Crayons.Colouring.ItemColor>();
        return r;
    }

    /// <summary>
    /// The art is baked first, because the library takes it as an argument.
    /// </summary>
    public ContentLibrary Read(ComponentRegistry? registry = null) =>
        ContentLibrary.Read(Root, registry ?? Registry(), ArtLibrary.Bake(Root, CacheDir));

    public void Dispose()
    {
        // A folder that is in use or already gone must not fail a test that has passed; other
        // exceptions still come through.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    public const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20"><rect width="40" height="20" fill="#6fcf97"/></svg>
        """;

    public const string PaintSheet = """
        <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" data-writable="true"><rect width="8" height="8" fill="#fffaf0"/></svg>
        """;

    /// <summary>Two lines: a wall with two windows of its own, then a door (line 2) drawn over the wall.</summary>
    public const string House = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="160" data-item="true">
          <g id="line1">
            <rect x="20" y="20" width="160" height="120" fill="#f2994a"/>
            <rect x="35" y="40" width="40" height="40" fill="#56ccf2"/>
            <rect x="125" y="40" width="40" height="40" fill="#56ccf2"/>
          </g>
          <g id="line2" data-colors="#eb5757,#9b51e0">
            <rect x="80" y="70" width="40" height="70" fill="#eb5757"/>
          </g>
          <circle cx="100" cy="30" r="4" fill="#3b2a20"/>
        </svg>
        """;
}
