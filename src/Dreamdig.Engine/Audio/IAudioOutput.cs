namespace Dreamdig.Engine.Audio;

/// <summary>
/// Makes voices heard. The engine decides what plays, for how long and how loud; the output is told
/// when a voice starts, stops, pauses or changes loudness or pitch, and once at the end of each frame.
/// </summary>
public interface IAudioOutput
{
    void Play(AudioVoice voice);

    void Stop(AudioVoice voice);

    void SetPaused(AudioVoice voice, bool paused);

    /// <summary>The voice's <see cref="AudioVoice.Gain"/> or <see cref="AudioVoice.Pitch"/> changed.</summary>
    void Changed(AudioVoice voice);

    /// <summary>After the engine advanced every voice this frame.</summary>
    void EndFrame();

    /// <summary>The engine stops using this output.</summary>
    void Close();
}
