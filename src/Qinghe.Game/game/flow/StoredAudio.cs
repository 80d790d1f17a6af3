/*
 * Keeps volume and mute in Prefs under the caller's key and mirrors them onto the audio source;
 * with a null source only the preference is touched.
 */
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A player's stored volume and mute, applied to its audio source whenever read or written.</summary>
public static class StoredAudio
{
    public static float ReadVolume(string key, AudioSource? source)
    {
        // A key that was never written reads as full volume.
        float v = Prefs.GetFloat(key, 1f);
        if (source is not null) source.Volume = v;
        return v;
    }

    public static void WriteVolume(string key, AudioSource? source, float value)
    {
        Prefs.SetFloat(key, value);
        if (source is not null) source.Volume = value;
    }

    public static bool ReadMute(string key, AudioSource? source)
    {
        // Only a stored 1 means muted, so an unwritten key reads as unmuted.
        bool m = Prefs.GetInt(key, 0) == 1;
        if (source is not null) source.Mute = m;
        return m;
    }

    public static void WriteMute(string key, AudioSource? source, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        if (source is not null) source.Mute = value;
    }
}
