/*
 * Tests the timing and bookkeeping of ItselfAudio, called mostly through the facade on an
 * AudioRig. One-shots and keyed effects get sources that are added and later removed, which the
 * tests see in Extra. Menu music, paint sounds and in-game sounds use the rig's fixed sources, so
 * there volume, loop and position are checked. The idle voice shares the in-game source with
 * effects and waits 10 s of silence, so those tests look just before and just after the moment it
 * is due.
 */
using Crayons.Frame;

namespace Crayons.Frame.Tests.Audio;

public class ItselfAudioTests
{
    /// <summary>
    /// Role 1 has its own clip, while both 2 and 0 lead to "role2Smile".
    /// </summary>
    public static TheoryData<string, Action<AudioManagerScript>> OneShots => new()
    {
        { "buttonPress", a => a.playButton(0) },
        { "win", a => a.playWin() },
        { "tiny", a => a.playTiny() },
        { "scaleTo", a => a.playScaleTo() },
        { "penSmile1", a => a.playPenSmile() },
        { "cameraC", a => a.playCamera() },
        { "role1Smile", a => a.playRoleSmile(1) },
        { "role2Smile", a => a.playRoleSmile(2) },
        { "role2Smile", a => a.playRoleSmile(0) },
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Each_one_shot_plays_its_clip_on_a_source_of_its_own_removed_after_the_clip(string clip, Action<AudioManagerScript> play)
    {
        using var rig = new AudioRig();
        play(AudioRig.Facade);
        var source = Assert.Single(rig.Extra);
        Assert.Equal(clip, source.Clip!.Name);
        Assert.True(source.IsPlaying);
        // For a 0.5 s clip this looks at 0.48 s, when the source must still be there, and next at
        // 0.52 s, when it must be gone.
        rig.Seconds(source.ClipLength - 0.02f);
        Assert.Single(rig.Extra);
        rig.Seconds(0.04f);
        Assert.Empty(rig.Extra);
        Assert.True(source.IsDestroyed);
    }

    [Fact]
    public void The_button_sound_source_stays_the_extra_time_after_its_clip()
    {
        using var rig = new AudioRig();
        // The argument is added to the clip's 0.5 s, so the source goes at about 1 s: still there
        // at 0.52 s, gone at 1.02 s.
        AudioRig.Facade.playButton(0.5f);
        var source = rig.Extra.Single();
        rig.Seconds(0.52f); // clip over, source kept
        Assert.False(source.IsPlaying);
        Assert.Single(rig.Extra);
        rig.Seconds(0.5f);
        Assert.Empty(rig.Extra);
    }

    [Fact]
    public void The_pen_trio_deals_out_the_three_delays_and_removes_each_source_after_clip_and_delay()
    {
        using var rig = new AudioRig();
        AudioRig.Facade.playSelectColorPen();
        // Extra builds a new list on each read, so this copy still holds the sources after they
        // leave the object and can be asked whether they are destroyed.
        var sources = rig.Extra;
        Assert.Equal(new[] { "pen1", "pen2", "pen3" }, sources.Select(s => s.Clip!.Name));
        var started = new Dictionary<string, float>();
        var removed = new Dictionary<string, float>();
        // TryAdd keeps the first time a state was seen. The loop ends once all three sources are
        // gone, and the limit of 60 frames stops it if one never goes.
        for (var i = 0; i < 60 && removed.Count < 3; i++)
        {
            foreach (var s in sources)
            {
                var name = s.Clip!.Name;
                if (s.IsPlaying) started.TryAdd(name, rig.Host.Engine.Time.Time);
                if (s.IsDestroyed) removed.TryAdd(name, rig.Host.Engine.Time.Time);
            }
            rig.Host.Step();
        }
        // time of the first frame each was heard, less the frame that starts it
        var delays = started.Values.Select(t => MathF.Round(t * 20f) / 20f).Order().ToArray();
        // Times are rounded to the nearest 0.05 s, so 0.267 becomes 0.25. They are sorted because
        // any pen may get any of the three delays.
        Assert.Equal(new[] { 0f, 0.15f, 0.25f }, delays);
        foreach (var (name, at) in started)
            Assert.InRange(removed[name] - at, 0.49f, 0.53f);
    }

    [Fact]
    public void A_keyed_effect_plays_once_at_a_time_and_frees_its_key_when_it_ends()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        a.playEffectCommon(1);
        // The second call finds key 1 taken and must not add another source.
        a.playEffectCommon(1);
        Assert.Equal("effect1", rig.Audio.effectCommonDIC[1].Clip!.Name);
        Assert.Single(rig.Extra);
        rig.Seconds(1.02f);
        // If the key stayed after the sound, the effect could never be played again.
        Assert.Empty(rig.Audio.effectCommonDIC);
        Assert.Empty(rig.Extra);
        a.playEffectCommon(9); // no such effect
        Assert.Empty(rig.Extra);
    }

    [Fact]
    public void Effect_2_plays_its_first_clip_once_then_the_second_under_key_6_and_stopping_2_ends_both()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        a.playEffectCommon(2);
        Assert.Equal("effect2", rig.Audio.effectCommonDIC[2].Clip!.Name);
        // The first clip lasts 1 s, so it is over and its key free before the next call.
        rig.Seconds(1.02f);
        a.playEffectCommon(2);
        a.playEffectCommon(2); // refused while key 6 plays, leaving no source behind
        var second = Assert.Single(rig.Extra);
        Assert.Equal("effect2b", second.Clip!.Name);
        // The second clip is filed under 6, its own number in the effects table, and not under the
        // 2 that was asked for.
        Assert.Equal(new[] { 6 }, rig.Audio.effectCommonDIC.Keys);
        // Stopping 2 has to reach key 6 as well, or the second clip would play on. The sound stops
        // at once, while the source is seen to be gone after the next frame.
        a.stopEffectCommon(2);
        Assert.False(second.IsPlaying);
        rig.Host.Step();
        Assert.Empty(rig.Extra);
        Assert.Empty(rig.Audio.effectCommonDIC);
    }

    [Fact]
    public void Menu_music_is_not_restarted_while_it_plays_and_canvas_music_always_restarts_looping_quietly()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        a.playBG(true);
        rig.Seconds(1f);
        a.playBG(true);
        // A restart would have put the position back to 0.
        Assert.True(rig.Audio.m_AudioBG!.PlaybackTime > 0.9f);
        a.playCanvas(7);
        rig.Seconds(1f);
        var canvas = rig.Audio.bgCanvas!;
        // A different number still gives the same source and the same clip, but from the
        // beginning.
        a.playCanvas(2);
        Assert.Same(canvas, rig.Audio.bgCanvas);
        Assert.Equal(0f, canvas.PlaybackTime);
        Assert.Equal(("canvas", true, 0.25f), (canvas.Clip!.Name, canvas.Loop, canvas.Volume));
        // Longer than the 4 s clip, so the music can still be playing only if it loops.
        rig.Seconds(5f);
        Assert.True(canvas.IsPlaying);
    }

    [Fact]
    public void The_paint_sound_restarts_on_each_stroke_and_is_muted_not_stopped_when_the_finger_lifts()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        var paint = rig.Audio.m_AudioPaint!;
        a.playPaint(true, false);
        rig.Seconds(1.5f);
        Assert.True(paint.IsPlaying); // looping
        // The second argument picks the eraser clip. Position, loop and volume are checked
        // together because the stroke before may have left other values.
        a.playPaint(true, true);
        Assert.Equal(("eraser", 0f, true, 1f), (paint.Clip!.Name, paint.PlaybackTime, paint.Loop, paint.Volume));
        rig.Seconds(0.5f);
        // Lifting the finger sets the volume to 0 and turns looping off, so the sound runs on
        // unheard. It was 0.5 s into a 1 s clip and ends within the next 0.52 s.
        a.playPaint(false, true);
        Assert.True(paint.IsPlaying);
        Assert.Equal((0f, false), (paint.Volume, paint.Loop));
        rig.Seconds(0.52f);
        Assert.False(paint.IsPlaying);
    }

    [Fact]
    public void The_24th_pause_in_a_row_stops_the_paint_sound_and_a_resume_starts_the_count_again()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        var paint = rig.Audio.m_AudioPaint!;
        a.playPaint(true, false);
        // 20 pauses and then 23 make 43 with the sound still on, which shows that the resume
        // between them set the count to 0. The next pause is the 24th in a row and stops it.
        for (var i = 0; i < 20; i++) a.pausePaint();
        a.resumePaint();
        for (var i = 0; i < 23; i++) a.pausePaint();
        Assert.True(paint.IsPlaying);
        a.pausePaint();
        Assert.False(paint.IsPlaying);
        Assert.Equal((0f, false), (paint.Volume, paint.Loop));
        // After a real stop, resuming has to start the source again and not just restore volume
        // and loop.
        a.resumePaint();
        Assert.True(paint.IsPlaying);
        Assert.Equal((1f, true), (paint.Volume, paint.Loop));
    }

    [Fact]
    public void The_idle_voice_speaks_after_10_s_of_silence_and_again_10_s_after_each_line()
    {
        using var rig = new AudioRig();
        AudioRig.Facade.playInGaming(true);
        // The first line is due at 10 s: nothing at 9.95 s, a voice at 10.05 s.
        rig.Seconds(9.95f);
        Assert.Null(rig.Gaming);
        rig.Seconds(0.1f);
        Assert.StartsWith("haha", rig.Gaming);
        Assert.False(rig.Audio.GamingSource!.Loop);
        // The line runs from about 10 s to 12 s and the next is due at 22 s. This looks at 21.95 s
        // and then at 22.15 s, so the wait must count from the end of the line.
        rig.Seconds(2f + 9.9f); // the line, then the silence
        Assert.Null(rig.Gaming);
        rig.Seconds(0.2f);
        Assert.StartsWith("haha", rig.Gaming);
    }

    [Fact]
    public void The_idle_voice_never_speaks_over_the_in_game_source()
    {
        using var rig = new AudioRig();
        AudioRig.Facade.playInGaming(true);
        var gaming = rig.Audio.GamingSource!;
        rig.Seconds(5f);
        // The clip runs from 5 s to 13 s. At 10 s the voice finds the source busy and waits
        // another full 10 s, so it speaks at 20 s and not when the clip ends at 13 s.
        gaming.Clip = AudioRig.Clip("long", 8f); // still playing when the 10 s are up
        gaming.Play();
        rig.Seconds(7f);
        Assert.Equal("long", rig.Gaming);
        rig.Seconds(8.2f); // 20 s after the start: the next look finds it silent
        Assert.StartsWith("haha", rig.Gaming);
    }

    [Fact]
    public void An_in_game_effect_replaces_the_voice_line_and_the_wait_starts_again_when_it_ends()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        a.playInGaming(true);
        rig.Seconds(10.5f);
        Assert.StartsWith("haha", rig.Gaming);
        // The effect uses the same source, so it cuts the line off at 10.5 s and ends at 13.5 s.
        // The next line is due at 23.5 s, and the checks fall at 23.4 s and 23.6 s.
        a.playEffectCommonInGaming(5);
        Assert.Equal("eraserEffect", rig.Gaming);
        rig.Seconds(3f + 9.9f);
        Assert.Null(rig.Gaming);
        rig.Seconds(0.2f);
        Assert.StartsWith("haha", rig.Gaming);
    }

    [Fact]
    public void The_idle_wait_is_a_tween_of_the_audio_object_and_killing_its_tweens_cancels_the_voice()
    {
        using var rig = new AudioRig();
        AudioRig.Facade.playInGaming(true);
        rig.Seconds(5f);
        Assert.True(rig.Host.Engine.Tweens.IsTweening(rig.Object));
        // Code that kills the tweens of this object for another reason silences the voice too, and
        // nothing starts the wait again by itself.
        rig.Host.Engine.Tweens.Kill(rig.Object);
        rig.Seconds(30f);
        Assert.Null(rig.Gaming);
        // The wait must leave the object's scale as it was, even when it is cut short.
        Assert.Equal(1f, rig.Object.Transform.LocalScale.Z);
    }

    [Fact]
    public void In_game_effect_4_does_nothing_not_even_cancel_the_idle_voice()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        a.playInGaming(true);
        rig.Seconds(6f);
        // Called at 6 s, and the voice still speaks by 10.1 s. Had the wait been started again,
        // the line would come at 16 s.
        a.playEffectCommonInGaming(4);
        Assert.Null(rig.Gaming);
        rig.Seconds(4.1f);
        Assert.StartsWith("haha", rig.Gaming);
    }

    [Fact]
    public void Leaving_stops_the_voice_and_clears_its_clip_while_stopping_it_keeps_the_clip()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        var gaming = rig.Audio.GamingSource!;
        a.playInGaming(true);
        rig.Seconds(10.1f);
        a.stopHaha();
        Assert.False(gaming.IsPlaying);
        Assert.NotNull(gaming.Clip);
        // Long enough for two more waits, so a timer left running would be heard.
        rig.Seconds(25f);
        Assert.Null(rig.Gaming); // the timer went with it
        a.playInGaming(true);
        rig.Seconds(10.1f);
        // Unlike stopHaha, this also takes the clip off the source.
        a.playInGaming(false);
        Assert.Null(gaming.Clip);
        rig.Seconds(25f);
        Assert.Null(rig.Gaming);
    }

    [Fact]
    public void A_missing_voice_line_is_skipped_and_the_voice_goes_on()
    {
        using var rig = new AudioRig();
        // With one clip among six places, a choice can land on a gap. The voice must then wait and
        // try again, so the test allows up to 72,000 in its limit and asks that no problem is
        // logged.
        rig.Audio.haha = new[] { null, null, null, AudioRig.Clip("only", 1f), null, null };
        AudioRig.Facade.playInGaming(true);
        var spoke = rig.Host.StepUntil(() => rig.Gaming == "only", 60 * 60 * 20);
        Assert.True(spoke);
        Assert.Empty(rig.Host.Problems);
    }

    [Fact]
    public void The_canvas_sound_table_takes_clips_by_name_and_plays_win_sounds_as_in_game_effects()
    {
        using var rig = new AudioRig();
        var a = AudioRig.Facade;
        // A clip is filed under its name, while text and null are dropped. An object that is not a
        // clip still gets an entry under its name, with null as its value, so finding a key does
        // not prove there is a sound.
        a.setEffectCanvas(new object?[] { AudioRig.Clip("win2", 1f), "not a clip", null, rig.Object });
        Assert.Equal(new[] { "audio", "win2" }, rig.Audio.effectDictionary.Keys.Order());
        Assert.Null(rig.Audio.effectDictionary["audio"]);
        // The number is added to "win" to make the key, and the clip goes to the in-game source.
        a.playCanvasWinInGaming(2);
        Assert.Equal("win2", rig.Gaming);
        a.playCanvasWinInGaming(5); // absent: nothing
        Assert.Equal("win2", rig.Gaming);
        // Null empties the table instead of leaving the earlier clips in it.
        a.setEffectCanvas(null);
        Assert.Empty(rig.Audio.effectDictionary);
    }

    [Fact]
    public void The_bundle_loader_fills_the_tables_by_asset_name_leaving_gaps_for_missing_ones()
    {
        using var rig = new AudioRig();
        // Stands for a bundle: names not listed give null, and "eraser" gives something that is
        // not a clip.
        var assets = new Dictionary<string, object>
        {
            ["1"] = AudioRig.Clip("1", 1f), ["back"] = AudioRig.Clip("back", 1f), ["eraser"] = "text",
            ["canvas12"] = AudioRig.Clip("canvas12", 1f), ["haha6"] = AudioRig.Clip("haha6", 1f),
        };
        // Taken before loading, to show below that this place is left alone.
        var seventh = rig.Audio.haha[6];
        AudioRig.Facade.setEffectCommon(name => assets.GetValueOrDefault(name));
        var audio = rig.Audio;
        // The rig had filled these places, so a missing asset or one of the wrong type must
        // overwrite the old clip with null.
        Assert.Equal(new[] { "1", null, "back", null, null }, audio.effects.Take(5).Select(c => c?.Name));
        // The number in the name is one above the index: "canvas12" goes to 11 and "haha6" to 5.
        Assert.Equal("canvas12", audio.canvasButton[11]!.Name);
        Assert.All(audio.canvasButton.Take(11), Assert.Null);
        Assert.Equal("haha6", audio.haha[5]!.Name);
        Assert.Same(seventh, audio.haha[6]); // the loader fills six lines only
    }
}
