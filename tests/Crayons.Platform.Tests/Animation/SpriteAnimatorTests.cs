/*
 * Checks clip playback by stepping an engine without a display and reading the name of the sprite
 * that the renderer holds. The constructor puts a renderer and an animator on one object, adds a
 * looping clip of five frames and a clip of three that plays once, then steps one frame so the
 * components start. Sprite names carry the clip name and frame index, so one string shows both
 * what is playing and how far it has come.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Animation;

public class SpriteAnimatorTests : IDisposable
{
    // 0.1 s frames against clips of 10 fps: one animation frame per engine frame.
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);
    private readonly SpriteAnimator _anim;
    private readonly SpriteRenderer _renderer;

    public SpriteAnimatorTests()
    {
        var o = _host.Engine.CreateObject("face");
        _renderer = o.AddComponent<SpriteRenderer>();
        _anim = o.AddComponent<SpriteAnimator>();
        _anim.Clips.Add(Clip("pt1", 5, loop: true));
        _anim.Clips.Add(Clip("xz", 3, loop: false));
        _anim.DefaultClipName = "pt1";
        _host.Step(); // start
    }

    public void Dispose() => _host.Dispose();

    private static SpriteClip Clip(string name, int frames, bool loop)
    {
        var tex = new Texture2D(1, 1);
        var sprites = new Sprite[frames];
        for (var i = 0; i < frames; i++) sprites[i] = Sprite.Create(tex, new Vector2(0.5f, 0.5f), name: $"{name}_{i}");
        return new SpriteClip(name, sprites, fps: 10f, loop: loop);
    }

    /// <summary>
    /// Reads from the renderer rather than the animator, so a test sees the sprite that was really
    /// handed over. A renderer with no sprite fails a comparison instead of throwing.
    /// </summary>
    private string Shown => _renderer.Sprite?.Name ?? "";

    [Theory]
    [InlineData(0, 0, "pt1_0")]
    [InlineData(1, 0, "pt1_1")]
    [InlineData(1, 2, "pt1_3")]
    [InlineData(3, 3, "pt1_1")]   // loops back past the last frame
    [InlineData(99, 0, "pt1_4")]  // clamped to the last frame
    public void Plays_the_current_clip_from_a_given_frame(int from, int frames, string expected)
    {
        Assert.Equal("pt1", _anim.CurrentClipName); // the default clip before anything played
        // Stepping 0 frames below shows that the requested frame appears at once, without waiting
        // for an update. From frame 3, three steps reach index 6, which wraps to 1 in a clip of
        // five.
        _anim.PlayFromFrame(from);
        _host.Step(frames);
        Assert.Equal(expected, Shown);
        Assert.True(_anim.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_frame_and_resume_goes_on_from_it()
    {
        _anim.Play("pt1");
        _host.Step(3);
        var held = Shown;
        _anim.Pause();
        // Four unpaused frames would have moved the clip from pt1_3 to pt1_2, so a pause that did
        // nothing would show.
        _host.Step(4);
        Assert.Equal(held, Shown);
        Assert.True(_anim.IsPaused);
        Assert.True(_anim.IsPlayingClip("pt1")); // a paused clip still counts as playing
        _anim.Resume();
        _host.Step(1);
        Assert.Equal("pt1_4", Shown);
        Assert.False(_anim.IsPaused);
    }

    [Fact]
    public void Stop_and_set_frame_show_a_still_frame()
    {
        _anim.Play("xz");
        _anim.Stop();
        // Stop ends playback but keeps the current clip, which is what lets SetFrame pick a sprite
        // by index alone.
        _anim.SetFrame(2);
        _host.Step(5);
        Assert.Equal("xz_2", Shown);
        Assert.False(_anim.IsPlaying);
        Assert.Equal("xz", _anim.CurrentClipName);
    }

    [Fact]
    public void A_clip_played_once_holds_its_last_frame_and_calls_the_handler_once()
    {
        var completed = new List<string>();
        // The handler is a plain delegate slot: assigning replaces the previous handler, and null
        // removes it.
        _anim.AnimationCompleted = (a, clip) => completed.Add(clip.Name);
        Assert.True(_anim.Play("xz"));
        _host.Step(2);
        Assert.Empty(completed);
        Assert.Equal("xz_2", Shown);
        // The last sprite appears after two steps but is held for its own 0.1 s, so completion
        // comes on the third.
        _host.Step(1);
        Assert.Equal(["xz"], completed);
        Assert.False(_anim.IsPlaying);
        _host.Step(5);
        Assert.Equal("xz_2", Shown);
        Assert.Single(completed);
    }

    [Fact]
    public void The_handler_may_play_the_next_clip_and_remove_itself()
    {
        var calls = 0;
        // Runs from inside the animator's own completion, so the animator must cope with its clip
        // and its handler changing during the call.
        _anim.AnimationCompleted = (a, clip) =>
        {
            calls++;
            a.Play("pt1");
            a.AnimationCompleted = null;
        };
        _anim.Play("xz", 1);
        _host.Step(3);
        Assert.Equal(1, calls);
        Assert.True(_anim.IsPlayingClip("pt1"));
        _anim.Play("xz");
        // One second is well past the 0.3 s clip, so a handler that was still attached would have
        // raised the count to 2.
        _host.Step(10);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_unknown_clip_changes_nothing()
    {
        _anim.Play("pt1");
        // A missing clip is reported by the return value alone: the running clip goes on and no
        // error is logged.
        Assert.False(_anim.Play("nope"));
        Assert.True(_anim.IsPlayingClip("pt1"));
        Assert.DoesNotContain(_host.Log, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
