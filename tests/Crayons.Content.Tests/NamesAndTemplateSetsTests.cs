/*
 * Tests how a placed template takes the values its entry sets, and how names in content are
 * checked. Folder supplies shared art and templates, and a test adds its own scene. The placing
 * tests read, validate, install into a headless engine and load the scene, in that order, before
 * they inspect objects. The error tests stop at Validate and examine the ContentException.
 */
using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>Message names checked at load, and fields set inside a placed template's copy.</summary>
public class NamesAndTemplateSetsTests
{
    // A button that tells its root; the root listens.
    private const string Knob = """
        { "root": { "name": "knob", "components": [ { "type": "Listener" } ],
          "children": [
            { "name": "face", "components": [ { "type": "SpriteRenderer", "Sprite": "square" }, { "type": "Probe", "count": 1 } ] },
            { "name": "press", "components": [ { "type": "BoxCollider" }, { "type": "Button", "MessageTarget": "knob", "PressedMethod": "onTap" } ] }
          ] } }
        """;

    // A group of two roots, as a screen is: the panel's probe refers to the other root.
    private const string Screen = """
        { "objects": [
            { "name": "sky", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] },
            { "name": "panel", "components": [ { "type": "Probe", "count": 1, "target": "sky" } ],
              "children": [ { "name": "knob", "template": "knob" } ] } ] }
        """;

    /// <summary>
    /// The scene is stored as scenes/s.json, which is why the tests load "s" and the error cases
    /// expect that file. The screen template needs knob beside it, since it places knob under its
    /// panel.
    /// </summary>
    private static ContentFolder Folder(string scene) => new ContentFolder()
        .With("art/square.svg", ContentFolder.Square)
        .With("templates/knob.json", Knob)
        .With("templates/screen.json", Screen)
        .With("scenes/s.json", scene);

    [Fact]
    public void An_entry_sets_fields_inside_its_copy_and_each_copy_keeps_its_own()
    {
        // The keys under set are paths inside the copy, while the values panel/b and panel are
        // paths in the scene. The Listener on panel is needed: the button of copy a now sends
        // onTap there, and Validate rejects a receiver with no component for the message.
        using var folder = Folder("""
            { "objects": [ { "name": "panel", "components": [ { "type": "Listener" } ], "children": [
              { "name": "a", "template": "knob", "position": [1, 0],
                "set": { "face SpriteRenderer.Color": "#ff0000", "face Probe.target": "panel/b", "press Button.MessageTarget": "panel" } },
              { "name": "b", "template": "knob" } ] } ] }
            """);
        var lib = folder.Read();
        lib.Validate();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");

        var a = host.Engine.Find("panel/a")!;
        var b = host.Engine.Find("panel/b")!;
        Assert.Equal(new Vector3(1, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(new Color(1, 0, 0, 1), a.Transform.Find("face")!.GameObject.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.White, b.Transform.Find("face")!.GameObject.GetComponent<SpriteRenderer>()!.Color);
        // The target b stands after a in the scene, so a reference may point to an entry listed
        // later.
        Assert.Same(b, a.Transform.Find("face")!.GameObject.GetComponent<Probe>()!.target);
        // The entry changes one field of this Probe, and the count of 1 from the template stays.
        Assert.Equal(1, a.Transform.Find("face")!.GameObject.GetComponent<Probe>()!.count);
        Assert.Same(host.Engine.Find("panel"), a.Transform.Find("press")!.GameObject.GetComponent<Button>()!.MessageTarget);
        // The template names its receiver knob, which stands for the root of the copy even though
        // that root is called b here.
        Assert.Same(b, b.Transform.Find("press")!.GameObject.GetComponent<Button>()!.MessageTarget);
    }

    [Fact]
    public void A_group_places_its_roots_side_by_side_with_what_the_entry_sets()
    {
        // The first part of a key picks a root of the group: "panel Probe.count" reaches the panel
        // itself, and "panel/knob/face" an object of the template nested below it.
        using var folder = Folder("""
            { "objects": [ { "name": "cam" }, { "template": "screen", "set": { "panel Probe.count": 5, "panel/knob/face Probe.target": "cam" } } ] }
            """);
        var lib = folder.Read();
        lib.Validate();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");

        // The two roots take the place of the one entry, after cam and in the template's order.
        Assert.Equal(["cam", "sky", "panel"], host.Engine.Roots.Select(r => r.Name));
        var probe = host.Engine.Find("panel")!.GetComponent<Probe>()!;
        Assert.Equal(5, probe.count);
        Assert.Same(host.Engine.Find("sky"), probe.target);
        Assert.Same(host.Engine.Find("cam"), host.Engine.Find("panel/knob/face")!.GetComponent<Probe>()!.target);
        // Instantiate is refused for a template with several roots, although a scene entry can
        // place it.
        var e = Assert.Throws<ContentException>(() => host.Engine.Instantiate(host.Engine.Assets.GetTemplate("screen")!));
        Assert.Contains("several roots", e.Problem);
    }

    /// <summary>
    /// The expected place starts with the object's path, followed by Type.Field when a field is at
    /// fault. For a key set inside a copy the two paths are joined: entry o with "press
    /// Probe.count" is reported as "o/press Probe.count". A key without the Type.Field shape is
    /// reported as "o set". The entry that places screen has no name, so the template's name is
    /// used.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "template": "screen", "position": [1, 0] } ] }""",
        "scenes/s.json", "screen", "a group of roots")]
    [InlineData("""{ "objects": [ { "template": "screen", "set": { "Probe.count": 2 } } ] }""",
        "scenes/s.json", "screen Probe.count", "has no object ''")]
    // the renamed handler of a button, on its own object and on the object it names
    [InlineData("""{ "objects": [ { "name": "o", "components": [ { "type": "Listener" }, { "type": "Button", "PressedMethod": "onTapX" } ] } ] }""",
        "scenes/s.json", "o Button.PressedMethod", "no component on 'o' (Listener, Button) handles the message 'onTapX'")]
    [InlineData("""{ "objects": [ { "name": "p" }, { "name": "o", "components": [ { "type": "TouchItem", "MessageTarget": "p", "ClickMethod": "onTap" } ] } ] }""",
        "scenes/s.json", "o TouchItem.ClickMethod", "no component on 'p' (no components) handles the message 'onTap'")]
    // a name set inside a copy is checked against the receiver the template gives it
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "press Button.PressedMethod": "onTapX" } } ] }""",
        "scenes/s.json", "o/press Button.PressedMethod", "no component on 'o' (Listener) handles the message 'onTapX'")]
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "lid SpriteRenderer.Color": "#ff0000" } } ] }""",
        "scenes/s.json", "o/lid SpriteRenderer.Color", "the copy of 'knob' has no object 'lid'")]
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "press Probe.count": 2 } } ] }""",
        "scenes/s.json", "o/press Probe.count", "has no Probe")]
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "face Probe.cuont": 2 } } ] }""",
        "scenes/s.json", "o/face Probe.cuont", "Probe has no field 'cuont'")]
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "face Probe.target": "o/nothing" } } ] }""",
        "scenes/s.json", "o/face Probe.target", "no object at 'o/nothing'")]
    [InlineData("""{ "objects": [ { "name": "o", "template": "knob", "set": { "face SpriteRenderer": 1 } } ] }""",
        "scenes/s.json", "o set", "is not \"[path ]Type.Field\"")]
    [InlineData("""{ "objects": [ { "name": "o", "set": { "Probe.count": 2 } } ] }""",
        "scenes/s.json", "o", "only an entry that places a template")]
    public void Names_in_content_are_checked_when_it_loads(string scene, string file, string path, string problem)
    {
        using var folder = Folder(scene);
        var e = Assert.Throws<ContentException>(() => folder.Read().Validate());
        Assert.Equal((file, path), (e.File, e.ObjectPath));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_canvas_item_needs_the_palette_component_registered()
    {
        using var folder = new ContentFolder().With("art/house.svg", ContentFolder.House)
            .With("scenes/s.json", """{ "objects": [ { "name": "item1", "item": "house" } ] }""");
        // Filled by PlatformComponents.Register alone, this registry has no ItemColor, and placing
        // the house item fails on that name.
        var r = new ComponentRegistry();
        PlatformComponents.Register(r);
        var e = Assert.Throws<ContentException>(() => folder.Read(r).Validate());
        Assert.Equal(("scenes/s.json", "item1"), (e.File, e.ObjectPath));
        Assert.Contains("'ItemColor'", e.Problem);
    }
}
