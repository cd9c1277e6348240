/*
 * Builds every home and puzzleGame scene twice, from a mix of current and older files and from the
 * current files alone, and compares the two as text. The test lays the older files over a
 * temporary copy of the content and reads that as a second library. Dump loads the scene in a
 * fresh world and has Walk write out the whole tree, once after loading and once two frames later.
 * The lines are then compared by position, so a change in order counts as a difference too.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>
/// The painting screen's and the home screen's files before the pen, canvas-button and home
/// templates (kept in Before/) build the same trees as the files that use the templates now.
/// </summary>
public class TreeComparisonTests
{
    public static TheoryData<string> Scenes() => new(GameContent.Library.Scenes.Keys.Where(s => s.StartsWith("home", StringComparison.Ordinal) || s.StartsWith("puzzleGame", StringComparison.Ordinal)));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_old_and_the_new_files_build_the_same_tree(string scene)
    {
        // A new name for each case keeps the scenes from meeting each other's copies, which
        // matters because File.Copy without overwrite fails on an existing file.
        var before = Path.Combine(Path.GetTempPath(), "crayons-before-" + Guid.NewGuid().ToString("N")[..10]);
        try
        {
            foreach (var folder in new[] { "scenes", "templates" })
                foreach (var f in Directory.EnumerateFiles(Path.Combine(GameContent.Library.Root, folder), "*.json", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(before, Path.GetRelativePath(GameContent.Library.Root, f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
            // Files with the same relative path are replaced and the rest stay current. File.Copy
            // makes no folders, so a file in Before needs a folder that the first copy has already
            // made.
            var old = Path.Combine(AppContext.BaseDirectory, "Before");
            foreach (var f in Directory.EnumerateFiles(old, "*.json", SearchOption.AllDirectories))
                File.Copy(f, Path.Combine(before, Path.GetRelativePath(old, f)), overwrite: true);
            // Registry and art are those of the current library, so a difference can come only
            // from the JSON files.
            var oldLib = ContentLibrary.Read(before, GameContent.Registry, GameContent.Library.Art);

            var a = Dump(oldLib, scene);
            var b = Dump(GameContent.Library, scene);
            // the list of canvases replaced the buttons written out one by one
            var expected = new[] { "PanelHome.canvases", "PanelHome.pictures", "PanelHome.buttonInstantiate" };
            // Zip stops at the end of the shorter list, so the count check below is what catches
            // lines missing from the end.
            var differ = a.Zip(b).Where(p => p.First != p.Second).Select(p => p.First + "\n  now " + p.Second).ToList();
            Assert.Equal(a.Count, b.Count);
            // The space before and the "=" after pin the whole member name, so
            // "PanelHome.canvases=" is excused but a longer name that starts the same is not.
            Assert.True(differ.All(d => expected.Any(e => d.Contains(" " + e + "=", StringComparison.Ordinal))), string.Join("\n", differ.Take(20)));
        }
        finally
        {
            // An IOException thrown here would hide the result of the comparison. It also covers a
            // folder that was never made.
            try { Directory.Delete(before, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Sounds and content go into the engine before the scene is loaded, so the scene can find
    /// them. Both libraries use the same sound folder.
    /// </summary>
    private static List<string> Dump(ContentLibrary lib, string scene)
    {
        using var world = new TestWorld(1280, 720);
        SoundLibrary.Install(world.Engine, Path.Combine(GameContent.Library.Root, "sounds"));
        lib.Install(world.Engine);
        // This is static and outlives the world, so it is set before every load to give both
        // builds the same start. "puzzleGame12" gives "Canvas12", and a home scene gives
        // "Canvas0".
        Crayons.Frame.Exchange.CanvasName2 = "Canvas" + (scene.StartsWith("puzzleGame", StringComparison.Ordinal) ? scene[10..] : "0");
        world.Engine.Scenes.LoadNow(scene);
        var lines = new List<string>();
        foreach (var r in world.Engine.Roots) Walk(r, lines);
        // The second walk catches differences that show only once the components have run.
        world.Step(2);
        lines.Add("---- after two frames");
        foreach (var r in world.Engine.Roots) Walk(r, lines);
        return lines;
    }

    /// <summary>
    /// Writes the object, then its components with their members, then its children, depth first.
    /// </summary>
    private static void Walk(GameObject o, List<string> lines)
    {
        var t = o.Transform;
        lines.Add($"{o.Path} tag={o.Tag} layer={o.Layer} active={o.ActiveSelf} at={V(t.LocalPosition)} rot={V(t.LocalEulerAngles)} scale={V(t.LocalScale)}");
        foreach (var c in o.Components)
        {
            var type = c.GetType();
            lines.Add($"{o.Path} [{type.Name}] enabled={c.Enabled}");
            foreach (var m in Members(type))
                lines.Add($"{o.Path} {type.Name}.{m.Name}={Format(m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c))}");
        }
        foreach (var child in t.Children) Walk(child.GameObject, lines);
    }

    /// <summary>
    /// Takes public fields that are not readonly and properties with a public setter, leaving out
    /// indexers, which cannot be read without an argument. Sorting by name gives a fixed order,
    /// which reflection does not promise.
    /// </summary>
    private static IEnumerable<MemberInfo> Members(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).Cast<MemberInfo>()
            .Concat(type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0))
            .OrderBy(m => m.Name, StringComparer.Ordinal);

    private static string V(System.Numerics.Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    /// <summary>
    /// The round-trip format keeps two different floats from printing alike, and the invariant
    /// culture keeps the text the same on any machine.
    /// </summary>
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The two worlds hold different objects, so references are written as a path or name instead
    /// of being compared by identity. The string case must come before IEnumerable, or text would
    /// be split into characters. Lists call Format again for each element, so the floats 1 and 0.5
    /// give "[1, 0.5]".
    /// </summary>
    private static string Format(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => F(f),
        GameObject g => "obj:" + g.Path,
        Transform t => "tf:" + t.GameObject.Path,
        Component c => "comp:" + c.GetType().Name + "@" + c.GameObject.Path,
        Sprite s => "sprite:" + s.Name,
        Texture2D x => $"tex:{x.Name} {x.Width}x{x.Height}",
        ITemplate x => "tpl:" + x.Name,
        AudioClip a => "clip:" + a.Name,
        System.Numerics.Vector3 x => V(x),
        System.Numerics.Vector2 x => $"({F(x.X)}, {F(x.Y)})",
        Delegate d => "delegate " + d.GetType().Name,
        IEnumerable e => "[" + string.Join(", ", e.Cast<object?>().Select(Format)) + "]",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
