namespace Qinghe.Engine;

/// <summary>
/// The host's sound output, as voices: each play starts a voice that runs until its clip ends
/// (or for ever when looping) or until it is stopped. Used on the main loop only. Voice ids are
/// positive; 0 means "nothing playing", and unknown or ended ids are ignored, never an error.
/// </summary>
public interface IAudioDevice
{
    /// <summary>The listener's volume 0..1, applied on top of every voice.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice with the clip at a volume 0..1; returns its id, or 0 when it could not start.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    /// <summary>Stops a voice.</summary>
    void Stop(int voice);

    /// <summary>Stops every voice.</summary>
    void StopAll();

    /// <summary>Changes a playing voice's volume 0..1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True while the voice is sounding (a looping voice until stopped).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip where the voice is now; 0 when it is not playing.</summary>
    double GetPosition(int voice);
}
