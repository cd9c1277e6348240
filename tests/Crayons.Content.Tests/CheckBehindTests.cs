/*
 * Starts a small game whose first scene shows while ValidateBehind checks the content, and tests
 * when a fault found there surfaces. Start writes the files, installs them, begins the check and
 * then loads "first". The tests step the host, because a fault is thrown as a ContentException out
 * of Step. Each test disposes the host before the folder.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The files checked on another thread while the first scene shows, as the game starts.</summary>
public class CheckBehindTests
{
    private const string First = """{ "objects": [ { "name": "first", "components": [ { "type": "Probe", "count": 1 } ] } ] }""";
    private const string Next = """{ "objects": [ { "name": "next" } ] }""";
    // a template no scene places yet: only the check of every file finds its fault
    private const string Broken = """{ "root": { "name": "knob", "components": [ { "type": "Probe", "cuont": 2 } ] } }""";

    /// <summary>
    /// The caller owns both returned objects and must dispose them.
    /// </summary>
    private static (HeadlessHost host, ContentFolder folder) Start(bool broken)
    {
        var folder = new ContentFolder().With("scenes/first.json", First).With("scenes/next.json", Next);
        if (broken) folder.With("templates/knob.json", Broken);
        var lib = folder.Read();
        var host = new HeadlessHost();
        lib.Install(host.Engine);
        lib.ValidateBehind(host.Engine);
        host.Engine.Scenes.LoadNow("first");
        return (host, folder);
    }

    [Fact]
    public void The_next_scene_loads_once_every_file_is_checked()
    {
        var (host, folder) = Start(broken: false);
        using (host)
        using (folder)
        {
            Assert.NotNull(host.Engine.Find("first"));
            host.Engine.Scenes.LoadScene("next");
            // One step must be enough: the requested load waits for the check to finish instead of
            // being put off to a later frame.
            host.Step(1);
            Assert.Equal("next", host.Engine.Scenes.ActiveSceneName);
            Assert.Empty(host.Problems);
        }
    }

    [Fact]
    public void A_fault_in_any_file_stops_the_game_before_the_next_scene_loads()
    {
        var (host, folder) = Start(broken: true);
        using (host)
        using (folder)
        {
            // the first scene shows meanwhile
            Assert.NotNull(host.Engine.Find("first"));
            host.Engine.Scenes.LoadScene("next");
            var e = Assert.Throws<ContentException>(() => host.Step(1));
            // The path names the object, the component and the misspelt field, so the author can
            // find the fault.
            Assert.Equal(("templates/knob.json", "knob Probe.cuont"), (e.File, e.ObjectPath));
            // The exception comes before the switch, so the first scene is still active.
            Assert.Equal("first", host.Engine.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void A_fault_stops_the_game_even_when_no_other_scene_is_asked_for()
    {
        var (host, folder) = Start(broken: true);
        using (host)
        using (folder)
        {
            // With no load to wait for the check, the frame in which the fault surfaces isn't
            // fixed. The loop steps until it does, and 30 seconds bound a run in which it never
            // comes.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            ContentException? e = null;
            while (e is null && DateTime.UtcNow < deadline)
            {
                try { host.Step(1); }
                catch (ContentException ex) { e = ex; }
            }
            Assert.NotNull(e);
            Assert.Equal("templates/knob.json", e.File);
        }
    }
}
