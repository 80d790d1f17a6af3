namespace Qinghe.Engine;

/// <summary>The ear of the game: the master volume over every sound of the running game.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 of the current runtime's output (1 when no game is running).</summary>
    public static float Volume
    {
        get => Runtime.Current?.GetAudioDevice().MasterVolume ?? 1f;
        set
        {
            if (Runtime.Current is { } runtime) runtime.GetAudioDevice().MasterVolume = value;
        }
    }
}
