/*
 * Tests sprite animation clips and particle settings written in a scene's JSON. Folder pairs a
 * scene with three frame pictures. Two tests install the library in a headless engine, load "s"
 * and step the host to let time pass, while the theory stops at Validate and checks the error
 * message.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class SceneAnimationTests
{
    /// <summary>
    /// The three frames share this drawing, so the tests tell them apart by index and not by looks.
    /// </summary>
    private const string Frame = """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10" fill="#6fcf97"/></svg>""";

    private const string Scene = """
        { "objects": [
          { "name": "bird",
            "components": [
              { "type": "SpriteRenderer", "Sprite": "f1" },
              { "type": "AnimationClip", "ClipName": "idle", "Frames": ["f1", "f2"], "Fps": 4 },
              { "type": "AnimationClip", "ClipName": "hop", "Frames": ["f1", "f2", "f3"], "Fps": 10, "Loop": false, "Default": true, "PlayOnStart": true }
            ] },
          { "name": "dust", "position": [1, 0],
            "components": [
              { "type": "ParticleSystem", "Sprite": "f1", "SortingOrder": 7, "EmissionRate": 20, "LifetimeMin": 1, "LifetimeMax": 1,
                "Shape": "Circle", "ShapeRadius": 0.5, "SizeOverLife": [[0, 0.1], [1, 0.3]], "ColorOverLife": [[0, "#ffffff"], [1, "#ffffff00"]] }
            ] }
        ] }
        """;

    private static ContentFolder Folder(string scene = Scene) => new ContentFolder()
        .With("art/f1.svg", Frame).With("art/f2.svg", Frame).With("art/f3.svg", Frame).With("scenes/s.json", scene);

    [Fact]
    public void An_object_with_several_clips_plays_its_default_clip_on_start_and_a_play_once_clip_ends()
    {
        using var folder = Folder();
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        host.Step();

        // No SpriteAnimator is written in the scene: the two AnimationClip entries on bird are
        // gathered into one, in their order.
        var animator = host.Engine.Find("bird")!.GetComponent<SpriteAnimator>()!;
        Assert.Equal(["idle", "hop"], animator.Clips.Select(c => c.Name));
        Assert.True(animator.IsPlayingClip("hop"));
        var ended = new List<string>();
        animator.AnimationCompleted = (_, clip) => ended.Add(clip.Name);
        // Three frames at 10 per second last 0.3 s, so half a second runs past the end of hop,
        // which does not loop; it rests on its last frame, index 2.
        host.StepSeconds(0.5f);
        Assert.Equal(["hop"], ended);
        Assert.Equal(2, animator.CurrentFrame);
        Assert.False(animator.IsPlaying);
        Assert.True(animator.Play("idle"));
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void A_particle_system_in_a_scene_takes_its_settings_and_its_values_over_life()
    {
        using var folder = Folder();
        var lib = folder.Read();
        using var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");

        var ps = host.Engine.Find("dust")!.GetComponent<ParticleSystem>()!;
        Assert.Equal((7, EmitterShape.Circle, 0.5f), (ps.SortingOrder, ps.Shape, ps.ShapeRadius));
        // Halfway between 0.1 at time 0 and 0.3 at time 1 is 0.2; the alpha below likewise falls
        // from 1 to 0.5.
        Assert.Equal(0.2f, ps.SizeOverLife!.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, ps.ColorOverLife!.Evaluate(0.5f).a, 5);
        Assert.False(ps.IsPlaying);
        ps.Play();
        // At 20 particles a second about 10 are emitted here, and with a life of 1 s none has died
        // yet.
        host.StepSeconds(0.5f);
        Assert.True(ps.ParticleCount > 0);
    }

    /// <summary>
    /// An index in the place points at the faulty key, counted from 0; an empty list has no key to
    /// blame, so the field alone is named.
    /// </summary>
    [Theory]
    [InlineData("\"SizeOverLife\": [[1.5, 1]]", "dust ParticleSystem.SizeOverLife[0]", "from 0 to 1")]
    [InlineData("\"SizeOverLife\": []", "dust ParticleSystem.SizeOverLife", "keys")]
    [InlineData("\"ColorOverLife\": [[0, \"blue\"]]", "dust ParticleSystem.ColorOverLife[0]", "not a colour")]
    [InlineData("\"ColorOverLife\": [[0]]", "dust ParticleSystem.ColorOverLife[0]", "[time, value]")]
    public void A_bad_value_over_life_is_a_content_error_naming_the_place(string field, string where, string says)
    {
        using var folder = Folder($$"""{ "objects": [ { "name": "dust", "components": [ { "type": "ParticleSystem", {{field}} } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => folder.Read().Validate());
        Assert.Contains("scenes/s.json", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(says, e.Message);
    }
}
