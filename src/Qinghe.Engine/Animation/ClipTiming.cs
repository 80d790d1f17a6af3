namespace Qinghe.Engine;

/// <summary>Receives the events a playback crosses; false stops the playback's advance at once
/// (the event played another state, or deactivated or destroyed the object).</summary>
internal interface IAnimationEventSink
{
    bool Fire(AnimationEvent e);
}

/// <summary>
/// Moving a playback's time through a clip and firing the events it crosses. Each event fires once
/// per pass over its time: a big step fires everything it skips, and looping fires again each loop.
/// Time is raw seconds since the playback began (it grows past the length; normalised time is
/// time / length); going backwards fires nothing.
/// </summary>
internal static class ClipTiming
{
    /// <summary>Most loops a single step fires events for; a tiny looping clip in a long frame skips the rest.</summary>
    private const int MaxWrapsPerStep = 64;

    /// <summary>Advances <paramref name="time"/> by <paramref name="delta"/>; false when an event stopped the advance.</summary>
    /// <param name="fresh">Set when the playback has just begun: events at its start time fire too.</param>
    public static bool Advance(AnimationClip clip, bool loop, ref float time, ref bool fresh, float delta, IAnimationEventSink sink)
    {
        float length = clip.PlayLength;
        if (delta <= 0)
        {
            if (delta < 0) time = loop ? Repeat(time + delta, length) : MathF.Max(0, time + delta);
            return true;
        }
        bool inclusive = fresh;
        fresh = false;
        float start = time;
        time = start + delta;
        var events = clip.Events;
        if (events.Count == 0) return true;

        if (!loop)
        {
            if (start < length || inclusive) return FireRange(events, MathF.Min(start, length), MathF.Min(start + delta, length), inclusive, sink);
            return true;
        }

        float cursor = Repeat(start, length);
        float remaining = delta;
        for (int wraps = 0; wraps <= MaxWrapsPerStep; wraps++)
        {
            float toEnd = length - cursor;
            if (remaining < toEnd) return FireRange(events, cursor, cursor + remaining, inclusive, sink);
            if (!FireRange(events, cursor, length, inclusive, sink)) return false;
            remaining -= toEnd;
            cursor = 0;
            inclusive = true;
        }
        return true;
    }

    /// <summary>Where in the clip a raw time falls: wrapped for loops, held at the end otherwise.</summary>
    public static float ClipTime(float time, float length, bool loop) =>
        loop ? Repeat(time, length) : Math.Clamp(time, 0, length);

    public static float Repeat(float t, float length)
    {
        if (length <= 0) return 0;
        float r = t - MathF.Floor(t / length) * length;
        return r >= length || r < 0 ? 0 : r;
    }

    private static bool FireRange(IReadOnlyList<AnimationEvent> events, float from, float to, bool inclusiveFrom, IAnimationEventSink sink)
    {
        for (int i = 0; i < events.Count; i++)
        {
            float t = events[i].Time;
            if (t > to) break;
            if (t < from || (t == from && !inclusiveFrom)) continue;
            if (!sink.Fire(events[i])) return false;
        }
        return true;
    }
}
