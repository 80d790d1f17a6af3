namespace Qinghe.Engine;

/// <summary>A sound file that is not a WAV we can read; the message names the file and what is wrong.</summary>
public sealed class AudioFormatException : IOException
{
    /// <summary>A fault reading the sound file <paramref name="source"/>: <paramref name="problem"/>.</summary>
    public AudioFormatException(string source, string problem)
        : base($"Sound file '{source}' cannot be read: {problem}. Expected a RIFF WAV with 16-bit PCM, mono or stereo.")
    {
        FileName = source;
        Problem = problem;
    }

    /// <summary>The file (or stream name) that was read.</summary>
    public string FileName { get; }
    /// <summary>What is wrong with it, in a few words.</summary>
    public string Problem { get; }
}
