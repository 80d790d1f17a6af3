using Qinghe.Engine;
using Qinghe.Engine.Synthesis;

namespace Qinghe.Game;

/// <summary>Handling the tools: crisp cuts, picking a tool up, uncovering.</summary>
internal static class ToolSounds
{
    /// <summary>The blades meet: a very short tick and a ring at the blade's pitch.</summary>
    private static float[] Snip(SoundKit k, float ping, float q, float ring, float body)
    {
        var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.004f), FilterKind.HighPass, 2000f);
        var excite = new float[SoundKit.Samples(ring * 6)];
        SoundKit.Add(excite, tick);
        var pinged = SoundKit.Filter((float[])excite.Clone(), FilterKind.BandPass, ping, q);
        var thud = SoundKit.Filter((float[])excite.Clone(), FilterKind.BandPass, body, 3f);
        var snip = new float[excite.Length];
        SoundKit.Add(snip, excite, 0f, 0.5f);
        SoundKit.Add(snip, pinged, 0f, 3f);
        SoundKit.Add(snip, thud, 0f, 1.2f);
        return SoundKit.Shape(snip, t => Envelope.Exponential(t, ring));
    }

    public static AudioClip CutNail(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.12f)];
        // Nail clippers click twice: the blades bite, then the nail parts.
        SoundKit.Add(buffer, Snip(k, 3900f, 10f, 0.012f, 1300f), 0f, 0.7f);
        SoundKit.Add(buffer, Snip(k, 3500f, 12f, 0.016f, 1100f), 0.014f, 1f);
        return k.Finish(buffer, fadeInSeconds: 0.0003f, density: 2.5f);
    }

    public static AudioClip CutDeadSkin(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.2f)];
        var slide = SoundKit.Filter(k.Noise(NoiseColor.White, 0.05f), FilterKind.BandPass, 3000f, 1.2f);
        SoundKit.Shape(slide, t => Envelope.Bump(t, 0.05f, 0.7f));
        SoundKit.Add(buffer, slide, 0f, 0.5f);
        SoundKit.Add(buffer, Snip(k, 2500f, 7f, 0.02f, 900f), 0.045f, 1f);
        return k.Finish(buffer, fadeInSeconds: 0.003f, density: 2.5f);
    }

    public static AudioClip PickUpTool(SoundKit k)
    {
        var buffer = new float[SoundKit.Samples(0.22f)];
        // Metal lifted off a tray: a short inharmonic clink over a soft knock of the handle.
        SoundKit.Add(buffer, SoundKit.Bell(1750f, 0.2f, 3.53f, 2.2f, 0.045f, 0.02f), 0.004f, 0.6f);
        SoundKit.Add(buffer, SoundKit.Tone(0.05f, _ => 420f, t => Envelope.AttackDecay(t, 0.001f, 0.012f)), 0f, 0.5f);
        var tick = SoundKit.Filter(k.Noise(NoiseColor.White, 0.003f), FilterKind.HighPass, 3000f);
        SoundKit.Add(buffer, tick, 0f, 0.25f);
        return k.Finish(buffer, fadeInSeconds: 0.0005f);
    }

    public static AudioClip Uncover(SoundKit k)
    {
        const float length = 0.62f;
        var whoosh = k.Noise(NoiseColor.Pink, length);
        SoundKit.Sweep(whoosh, FilterKind.BandPass, 1.2f, t => 500f * MathF.Pow(9f, t / length));
        SoundKit.Shape(whoosh, t => Envelope.Bump(t, length, 0.55f));
        var buffer = new float[whoosh.Length];
        SoundKit.Add(buffer, whoosh, 0f, 0.8f);
        // A little reveal: two soft chimes climbing a fifth.
        SoundKit.Add(buffer, SoundKit.Bell(784f, 0.4f, 1f, 1.2f, 0.14f, 0.06f), 0.22f, 0.35f);
        SoundKit.Add(buffer, SoundKit.Bell(1175f, 0.3f, 1f, 1.2f, 0.12f, 0.05f), 0.32f, 0.3f);
        return k.Finish(buffer, fadeInSeconds: 0.02f, fadeOutSeconds: 0.05f);
    }
}
