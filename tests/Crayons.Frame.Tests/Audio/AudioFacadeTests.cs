/*
 * Tests the calls of AudioManagerScript from the outside, against the audio object that AudioRig
 * sets up. Exchange.effectSound decides whether effect calls are heard, while music, the idle
 * voice and the sound table work without it. The remaining tests cover a game with no audio
 * object, a paint loop silenced after the switch went off, and muting by platform.
 */
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Frame.Tests.Audio;

public class AudioFacadeTests
{
    /// <summary>
    /// The text names the call in a failure message. Arguments are ones that lead to a sound:
    /// in-game effect 5 has a clip, for example, whereas 4 does nothing.
    /// </summary>
    public static TheoryData<string, Action<AudioManagerScript>> GatedCalls => new()
    {
        { "playButton", a => a.playButton(0) },
        { "playWin", a => a.playWin() },
        { "playTiny", a => a.playTiny() },
        { "playScaleTo", a => a.playScaleTo() },
        { "playPenSmile", a => a.playPenSmile() },
        { "playCamera", a => a.playCamera() },
        { "playRoleSmile", a => a.playRoleSmile(1) },
        { "playSelectColorPen", a => a.playSelectColorPen() },
        { "playEffectCommon", a => a.playEffectCommon(1) },
        { "playPaint", a => a.playPaint(true, false) },
        { "resumePaint", a => a.resumePaint() },
        { "playEffectCommonInGaming", a => a.playEffectCommonInGaming(5) },
        { "playCanvasWinInGaming", a => a.playCanvasWinInGaming(3) },
    };

    [Theory]
    [MemberData(nameof(GatedCalls))]
    public void Gated_calls_play_with_the_effect_switch_on_and_do_nothing_with_it_off(string call, Action<AudioManagerScript> play)
    {
        // Each setting gets a new rig, so a sound from one pass cannot be counted in the other.
        foreach (var on in new[] { 0, 1 })
        {
            using var rig = new AudioRig();
            // playCanvasWinInGaming(3) looks for "win3" in this table and would stay silent
            // without it, failing the pass with the switch on.
            rig.Audio.setEffectCanvas(new object[] { AudioRig.Clip("win3", 1f) });
            Exchange.effectSound = on;
            play(AudioRig.Facade);
            rig.Seconds(0.3f); // the pen trio's last sound starts after 0.25 s
            var sounding = rig.Object.GetComponents<AudioSource>().Count(s => s.IsPlaying);
            if (on == 1) Assert.True(sounding > 0, call);
            else
            {
                Assert.Equal(0, sounding);
                // A silent source left on the object would also be wrong, so none may have been
                // added.
                Assert.Empty(rig.Extra);
            }
        }
    }

    [Fact]
    public void Music_voice_and_table_calls_act_with_the_effect_switch_off()
    {
        using var rig = new AudioRig();
        Exchange.effectSound = 0;
        var a = AudioRig.Facade;
        a.playBG(true);
        a.playCanvas(3);
        a.playInGaming(true);
        a.setEffectCanvas(new object[] { AudioRig.Clip("win1", 1f) });
        // Just past the 10 s that the idle voice waits, and well within its 2 s line.
        rig.Seconds(10.1f);
        Assert.True(rig.Audio.m_AudioBG!.IsPlaying);
        Assert.True(rig.Audio.bgCanvas!.IsPlaying);
        Assert.StartsWith("haha", rig.Gaming);
        Assert.True(rig.Audio.effectDictionary.ContainsKey("win1"));
        a.stopCanvas();
        a.stopHaha();
        a.playBG(false);
        Assert.False(rig.Audio.m_AudioBG.IsPlaying || rig.Audio.bgCanvas.IsPlaying || rig.Gaming is not null);
    }

    [Fact]
    public void The_facade_does_nothing_when_the_game_has_no_audio_object()
    {
        using var world = new TestWorld();
        var host = world.Host;
        var a = AudioManagerScript.getInstance();
        // The facade itself is still there and only its script is null, so callers need no check
        // of their own.
        Assert.Null(a.mainAudioScript);
        a.playButton(0);
        a.playBG(true);
        a.playInGaming(true);
        host.Step();
        // The step gives a late error the chance to be logged before the list is read.
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void A_paint_loop_started_before_the_effect_switch_went_off_can_still_be_silenced()
    {
        using var rig = new AudioRig();
        AudioRig.Facade.playPaint(true, false);
        Exchange.effectSound = 0; // the host mutes effects mid-stroke
        // The stop half of playPaint must work whatever the switch says, or the loop would sound
        // on with effects off.
        AudioRig.Facade.playPaint(false, false);
        var paint = rig.Audio.m_AudioPaint!;
        Assert.Equal(0f, paint.Volume);
        Assert.False(paint.Loop);
        // With looping off, the 1 s clip runs out by itself.
        rig.Seconds(1.05f);
        Assert.False(paint.IsPlaying);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, 0f)]
    [InlineData(RuntimePlatform.Android, 1f)]
    [InlineData(RuntimePlatform.Desktop, 1f)]
    public void Muting_all_sound_turns_the_listener_down_on_iPhone_only(RuntimePlatform platform, float volumeWhileMuted)
    {
        using var rig = new AudioRig(platform);
        AudioRig.Facade.muteall(true);
        // On the other platforms the call leaves the listener at 1, so unmuting has to end at 1
        // everywhere.
        Assert.Equal(volumeWhileMuted, rig.Host.Engine.Audio.Volume);
        AudioRig.Facade.muteall(false);
        Assert.Equal(1f, rig.Host.Engine.Audio.Volume);
    }
}
