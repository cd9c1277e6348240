/*
 * Tests that JSON scenes and templates become live objects with their component fields filled, and
 * that mistakes are reported with file and place. The usual path is to write a content folder,
 * Read it into a library, Install that in a headless engine and load a scene by name, in that
 * order. An unknown type in a file comes to light when the file is used or Validate runs, so the
 * error tests must go that far. ComponentRegistryTests covers the registry that maps type names in
 * JSON to component types and their settable members.
 */
using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// The comment and the trailing commas are part of the test, as the reader has to accept both.
    /// The paths in targets, target, anchor and view start at the root object panel, and they name
    /// children that come later in the text.
    /// </summary>
    private const string Scene = """
        {
          // a root with a component that sets one field of every kind
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 3.84 } ] },
            {
              "name": "panel",
              "tag": "item", "layer": 5, "position": [1, 2], "rotation": [0, 0, 90], "scale": [2, 3],
              "components": [
                {
                  "type": "Probe", "count": 3, "speed": 1.5, "label": "休息一下吧", "flag": true, "side": "Right",
                  "offset": [1, 2, 3], "tint": "#ff000080", "colors": ["#00ff00", [0, 0, 1]],
                  "targets": ["panel/a", "panel/a/b"], "target": "panel/a/b", "anchor": "panel/a",
                  "view": "panel/a", "icon": "square", "sheet": "sheet", "prefab": "stamp", "Level": 7,
                },
              ],
              "children": [
                { "name": "a", "components": [ { "type": "SpriteRenderer", "Sprite": "square", "SortingOrder": 2 } ],
                  "children": [ { "name": "b", "active": false } ] },
                { "name": "copy", "template": "stamp", "position": [0, 5] },
              ],
            },
          ],
        }
        """;

    /// <summary>
    /// The path starts with the template's own root name, stamp, and is resolved within the copy
    /// whatever the copy is called.
    /// </summary>
    private const string Stamp = """
        { "root": { "name": "stamp", "children": [ { "name": "title" } ],
                    "components": [ { "type": "Probe", "target": "stamp/title" } ] } }
        """;

    [Fact]
    public void A_scene_file_builds_its_tree_with_every_kind_of_field()
    {
        using var folder = new ContentFolder().With("art/square.svg", ContentFolder.Square).With("art/sheet.svg", ContentFolder.PaintSheet)
            .With("scenes/example.json", Scene).With("templates/stamp.json", Stamp);
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("example");
        Assert.Empty(host.Problems);

        var panel = host.Engine.Find("panel")!;
        Assert.Equal(("item", 5), (panel.Tag, panel.Layer));
        Assert.Equal(new Vector3(1, 2, 0), panel.Transform.LocalPosition);
        // Two numbers are enough for a vector: a missing third is 0 for a position and 1 for a
        // scale.
        Assert.Equal(new Vector3(2, 3, 1), panel.Transform.LocalScale);
        Assert.Equal(90f, panel.Transform.LocalEulerAngles.Z, 3);

        var p = panel.GetComponent<Probe>()!;
        var a = panel.Transform.Find("a")!;
        var b = a.Find("b")!.GameObject;
        Assert.Equal((3, 1.5f, "休息一下吧", true, Side.Right, 7), (p.count, p.speed, p.label, p.flag, p.side, p.Level));
        Assert.Equal(new Vector3(1, 2, 3), p.offset);
        // The last two hex digits are alpha: 80 is 128, about half opaque.
        Assert.Equal((Color)new Color32(255, 0, 0, 128), p.tint);
        // A colour may be hex text or an array of numbers; without an alpha part it is opaque.
        Assert.Equal([new Color(0, 1, 0, 1), new Color(0, 0, 1, 1)], p.colors);
        Assert.Equal([a.GameObject, b], p.targets);
        Assert.Same(b, p.target);
        // Object b is inactive, yet the path panel/a/b finds it.
        Assert.False(b.ActiveSelf);
        Assert.Same(a, p.anchor);
        // The same path panel/a fills anchor with the Transform and view with the SpriteRenderer
        // of that object, so the type of the field decides what is taken.
        Assert.Same(a.GameObject.GetComponent<SpriteRenderer>(), p.view);
        Assert.Equal(2, p.view!.SortingOrder);
        Assert.Same(host.Engine.Assets.GetSprite("square"), p.icon);
        Assert.Equal((0.4f, 0.2f), (p.icon!.Size.X, p.icon.Size.Y));
        Assert.Same(host.Engine.Assets.GetTemplate("stamp"), p.prefab);
        Assert.Equal((8, 8), (p.sheet!.Width, p.sheet.Height));
        Assert.NotSame(host.Engine.Assets.GetSprite("sheet")!.Texture, p.sheet); // writable: a copy of its own

        // A template copied into the scene keeps its own references inside the copy.
        var copy = panel.Transform.Find("copy")!;
        Assert.Same(copy.Find("title")!.GameObject, copy.GameObject.GetComponent<Probe>()!.target);
        Assert.Equal(new Vector3(0, 5, 0), copy.LocalPosition);
    }

    [Fact]
    public void Each_template_copy_is_fresh_and_refers_to_its_own_objects()
    {
        using var folder = new ContentFolder().With("templates/stamp.json", Stamp);
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        var template = host.Engine.Assets.GetTemplate("stamp")!;
        var one = host.Engine.Instantiate(template);
        var two = host.Engine.Instantiate(template, new Vector3(1, 1, 0));
        // Instantiate adds (Clone) to the template's name, whereas a scene entry gives its copy a
        // name of its own.
        Assert.Equal("stamp(Clone)", one.Name);
        Assert.NotSame(one, two);
        // Both copies come from one template, so a reference resolved once and shared would make
        // one of these two checks fail.
        Assert.Same(one.Transform.Find("title")!.GameObject, one.GetComponent<Probe>()!.target);
        Assert.Same(two.Transform.Find("title")!.GameObject, two.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void Fields_are_set_before_the_components_wake()
    {
        using var folder = new ContentFolder().With("scenes/s.json", """{ "objects": [ { "name": "o", "components": [ { "type": "Waker", "value": 4 } ] } ] }""");
        var r = ContentFolder.Registry();
        // Waker is registered by hand, as a type name the registry does not know is a content
        // error.
        r.Register<Waker>();
        var lib = folder.Read(r);
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        Assert.Equal(4, host.Engine.Find("o")!.GetComponent<Waker>()!.seenAtAwake);
    }

    public sealed class Waker : Component
    {
        public int value;
        /// <summary>
        /// Starts at -1 so that the outcomes differ: -1 means Awake did not run, 0 that it ran
        /// before value was set, and 4 that the order is right.
        /// </summary>
        public int seenAtAwake = -1;
        protected override void Awake() => seenAtAwake = value;
    }

    /// <summary>
    /// The place is as exact as the error allows: empty when the JSON does not parse, "o" for an
    /// object, "o/c" for a child, and "o Probe.count" for a field of a component. An unknown
    /// component type is blamed on its object, because there is no known type to own a field.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Nope" } ] } ] }""", "o", "unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "cuont": 1 } ] } ] }""", "o Probe.cuont", "no field 'cuont'")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "target": "o/missing" } ] } ] }""", "o Probe.target", "no object at 'o/missing'")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "prefab": "nothing" } ] } ] }""", "o Probe.prefab", "no template 'nothing'")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "icon": "nothing" } ] } ] }""", "o Probe.icon", "no sprite 'nothing'")]
    [InlineData("""{ "objects": [ { "name": "o", "children": [ { "name": "c", "template": "nothing" } ] } ] }""", "o/c", "no template 'nothing'")]
    [InlineData("""{ "objects": [ { "name": "o", "children": [ { "name": "c", "item": "nothing" } ] } ] }""", "o/c", "no canvas item art 'nothing'")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "side": "Up" } ] } ] }""", "o Probe.side", "not a Side")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "count": 1.5 } ] } ] }""", "o Probe.count", "expected an integer")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "offset": [1] } ] } ] }""", "o Probe.offset", "array of 2 to 3 numbers")]
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "tint": "red" } ] } ] }""", "o Probe.tint", "not a colour")]
    [InlineData("""{ "objects": [ { "name": "o", "colour": 1 } ] }""", "o", "unknown key \"colour\"")]
    [InlineData("""{ "objects": [ { "name": "o" } """, "", "not valid JSON")]
    public void Content_errors_name_the_file_and_the_place(string scene, string path, string problem)
    {
        using var folder = new ContentFolder().With("scenes/bad.json", scene);
        var e = Assert.Throws<ContentException>(() => folder.Read().Validate());
        Assert.Equal("scenes/bad.json", e.File);
        Assert.Equal(path, e.ObjectPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_file_is_read_when_first_used_so_other_files_work_without_its_types()
    {
        // The template names a type that is not registered, and neither Read nor Install nor
        // loading good trips over it.
        using var folder = new ContentFolder()
            .With("scenes/good.json", """{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "count": 2 } ] } ] }""")
            .With("templates/other.json", """{ "root": { "name": "other", "components": [ { "type": "FromAnotherAssembly" } ] } }""");
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("good");
        Assert.Empty(host.Problems);
        Assert.Equal(2, host.Engine.Find("o")!.GetComponent<Probe>()!.count);

        var e = Assert.Throws<ContentException>(() => host.Engine.Instantiate(host.Engine.Assets.GetTemplate("other")!));
        Assert.Equal(("templates/other.json", "other"), (e.File, e.ObjectPath));
        // Validate looks at unused files too, so it finds the template that loading good never
        // touched.
        Assert.Throws<ContentException>(lib.Validate);
    }

    [Fact]
    public void A_missing_sound_is_a_content_error_when_the_scene_builds()
    {
        using var folder = new ContentFolder().With("scenes/s.json", """{ "objects": [ { "name": "o", "components": [ { "type": "Probe", "sound": "pop" } ] } ] }""");
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        // Read accepts the missing clip, because sounds are looked up when the scene is built. A
        // clip added afterwards lets the same library load the scene.
        var e = Assert.Throws<ContentException>(() => lib.Scenes["s"].Build(host.Engine));
        Assert.Equal(("scenes/s.json", "o Probe.sound"), (e.File, e.ObjectPath));

        host.Engine.Assets.AddClip(new AudioClip("pop", new float[10], 1, 22050));
        host.Engine.Scenes.LoadNow("s");
        Assert.Equal("pop", host.Engine.Find("o")!.GetComponent<Probe>()!.sound!.Name);
    }
}

public class ComponentRegistryTests
{
    [Fact]
    public void A_name_belongs_to_one_type_and_members_are_public_fields_and_settable_properties()
    {
        var r = new ComponentRegistry();
        r.Register<Probe>();
        // Registering the same type under its name again is allowed; another type under a taken
        // name throws.
        r.Register<Probe>();
        Assert.Throws<InvalidOperationException>(() => r.Register<SceneLoadingTests.Waker>("Probe"));

        Assert.True(r.TryGet("Probe", out var t));
        Assert.True(t.TryGetMember("count", out _));
        Assert.True(t.TryGetMember("Level", out _));
        Assert.True(t.TryGetMember("Enabled", out _));
        // Neither name is offered as a member, so a component in JSON cannot set which object it
        // belongs to.
        Assert.False(t.TryGetMember("Transform", out _));
        Assert.False(t.TryGetMember("GameObject", out _));
    }
}
