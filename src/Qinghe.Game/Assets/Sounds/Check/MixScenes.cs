using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>
/// Moments of play rendered offline through the game's own mix: the music with its ducking, and the
/// work sounds a tool asks for every frame with its cool time, each levelled by <see cref="SoundMix"/>.
/// What the sound check writes and measures, and what the tests hold to the ceiling.
/// </summary>
public sealed class MixScenes
{
    public const int Rate = 44100;
    private const float FrameSeconds = 1f / 60f;

    private readonly record struct Ask(float From, float To, string Clip, float CoolTime);

    private MixScenes(string name, float seconds, params Ask[] asks)
    {
        Name = name;
        Seconds = seconds;
        _asks = asks;
    }

    private readonly Ask[] _asks;

    public string Name { get; }
    public float Seconds { get; }

    public static IReadOnlyList<MixScenes> All { get; } =
    [
        new("minute-of-grinding-scraping-spraying", 60f,
            new Ask(1f, 20f, "ShovelSkin1", 0.2f),
            new Ask(18f, 40f, "ScrapeACocoon", 0.3f),
            new Ask(30f, 55f, "SqueezeWaterSpray", 0.5f),
            new Ask(45f, 58f, "Dredging", 0.5f)),
        new("four-sprays-half-a-second-apart", 4f, new Ask(0.5f, 2.49f, "SqueezeWaterSpray", 0.5f)),
        new("four-scrapes-and-a-spray", 3f, new Ask(0.5f, 1.69f, "ScrapeACocoon", 0.3f), new Ask(0.6f, 0.65f, "SqueezeWaterSpray", 0.5f)),
        new("sponge-strokes", 8f, new Ask(0.5f, 7.5f, "WipeTheSkin", 2f)),
    ];

    /// <summary>The scene as the player hears it: 44.1 kHz stereo, the music from its start.</summary>
    public AudioClip Render(GameSounds sounds)
    {
        var mix = new SoundMix();
        var music = sounds.Get(GameSounds.GameBgm)!;
        int frames = (int)(Seconds * Rate);
        var output = new float[frames * 2];
        var duck = 1f;
        var musicGain = new float[frames];
        string? current = null;
        float cool = 0f;
        int steps = (int)(Seconds / FrameSeconds);
        for (int step = 0; step < steps; step++)
        {
            double now = step * FrameSeconds;
            mix.UpdateMusic(music, now % music.LengthSeconds, duck, now);
            foreach (var ask in _asks)
            {
                if (now < ask.From || now > ask.To) continue;
                // The sound player's cool-down: the same clip waits, another plays at once.
                if (current != ask.Clip) { current = ask.Clip; cool = 0f; }
                else if (cool > 0f) continue;
                cool = ask.CoolTime;
                var (take, gain) = mix.Plan(sounds.Get(ask.Clip)!, 1f, 1f, now);
                MixMono(output, take, (int)(now * Rate), gain);
            }
            if (cool > 0f) cool -= FrameSeconds;
            float target = mix.MusicDuck(now);
            duck = target < duck ? MathF.Max(target, duck - FrameSeconds / 0.08f) : MathF.Min(target, duck + FrameSeconds / 0.6f);
            for (int f = (int)(now * Rate); f < Math.Min(frames, (int)((now + FrameSeconds) * Rate)); f++) musicGain[f] = duck;
        }
        MixMusic(output, music, musicGain);
        return AudioClip.FromFloats(Name, output, Rate, 2);
    }

    private static void MixMono(float[] stereo, AudioClip clip, int at, float gain)
    {
        for (int f = 0; f < clip.FrameCount && at + f < stereo.Length / 2; f++)
        {
            float v = clip.SampleAt(f) * gain;
            stereo[2 * (at + f)] += v;
            stereo[2 * (at + f) + 1] += v;
        }
    }

    // The music loops from its start, resampled to the output rate.
    private static void MixMusic(float[] stereo, AudioClip music, float[] gain)
    {
        double step = music.SampleRate / (double)Rate;
        for (int f = 0; f < gain.Length; f++)
        {
            double at = f * step % music.FrameCount;
            int i = (int)at;
            float frac = (float)(at - i);
            int j = (i + 1) % music.FrameCount;
            for (int c = 0; c < 2; c++)
            {
                float a = music.SampleAt(i, Math.Min(c, music.Channels - 1)), b = music.SampleAt(j, Math.Min(c, music.Channels - 1));
                stereo[2 * f + c] += (a + (b - a) * frac) * gain[f];
            }
        }
    }
}
