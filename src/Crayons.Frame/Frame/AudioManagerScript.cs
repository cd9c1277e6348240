using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>
/// The one way the screens make sound: forwards every call to the sound component on the
/// persistent object tagged "audio". Effect sounds pass only while the effect switch is on;
/// music calls always pass (the screens check the music switch themselves).
/// </summary>
public sealed class AudioManagerScript
{
    private static readonly AudioManagerScript Instance = new();

    /// <summary>The sound component found on first use.</summary>
    public ItselfAudio? mainAudioScript;

    private AudioManagerScript() => Find();

    public static AudioManagerScript getInstance()
    {
        // The audio object lives for the whole run, so this finds it once in the game; a new
        // engine (each test starts one) or a lost object is looked up again.
        var a = Instance.mainAudioScript;
        if (a is null || a.IsDestroyed || a.Engine != Engine.Current) Instance.Find();
        return Instance;
    }

    private void Find() =>
        mainAudioScript = Engine.Current?.FindWithTag("audio")?.GetComponent<ItselfAudio>();

    private static bool EffectsOn => Exchange.effectSound == 1;

    private ItselfAudio? Effect => EffectsOn ? Audio : null;
    private ItselfAudio? Audio => mainAudioScript.IsAlive() ? mainAudioScript : null;

    // ---- effects, gated by the effect switch ----

    public void playButton(float t) => Effect?.playButton(t);
    public void playWin() => Effect?.playWin();
    public void playTiny() => Effect?.playTiny();
    public void playScaleTo() => Effect?.playScaleTo();
    public void playPenSmile() => Effect?.playPenSmile();
    public void playCamera() => Effect?.playCamera();
    public void playRoleSmile(int i) => Effect?.playRoleSmile(i);
    public void playSelectColorPen() => Effect?.playSelectColorPen();
    public void playEffectCommon(int i) => Effect?.playEffectCommon(i);
    public void resumePaint() => Effect?.resumePaint();
    public void playEffectCommonInGaming(int i) => Effect?.playEffectCommonInGaming(i);
    public void playCanvasWinInGaming(int i) => Effect?.playCanvasWinInGaming(i);
    public void playEffectCanvasInGaming(string name) => Effect?.playEffectCanvasInGaming(name);
    public void playCanvasButton(string name) => Effect?.playCanvasButton(name);

    /// <summary>Starting the paint sound needs the effect switch; silencing it never does, so a
    /// switch turned off mid-stroke cannot leave the loop running for ever.</summary>
    public void playPaint(bool isPlay, bool isEraser) => (isPlay ? Effect : Audio)?.playPaint(isPlay, isEraser);

    /// <summary>Silences only, so it passes with the effect switch off (see <see cref="playPaint"/>).</summary>
    public void pausePaint() => Audio?.pausePaint();

    // ---- music and the rest, never gated ----

    public void stopEffectCommon(int i) => Audio?.stopEffectCommon(i);
    public void playBG(bool isPlay) => Audio?.playBG(isPlay);
    public void playCanvas(int i) => Audio?.playCanvas(i);
    public void stopCanvas() => Audio?.stopCanvas();
    public void playInGaming(bool isStart) => Audio?.playInGaming(isStart);
    public void stopHaha() => Audio?.stopHaha();
    public void setEffectCanvas(IReadOnlyList<object?>? objects) => Audio?.setEffectCanvas(objects);
    public void setEffectCommon(Func<string, object?>? bundle) => Audio?.setEffectCommon(bundle);
    public void muteall(bool isMute) => Audio?.muteall(isMute);
}
