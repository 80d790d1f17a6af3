using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The pause between interstitial adverts: "LastDateTime" holds the local time from which the next
/// one may show. Written in one fixed form so a change of the system's language cannot make it
/// unreadable; older texts in the system's own form are still read.
/// </summary>
public static class AdPacing
{
    public const string Key = "LastDateTime";
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The stored time; the current time when it is absent or unreadable (logged).</summary>
    public static DateTime Stored(Runtime runtime)
    {
        var now = runtime.Clock.Now;
        string text = runtime.Settings.GetString(Key, ToText(now));
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)) return t;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t)) return t;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)) return t;
        runtime.Log.Warning($"Stored \"{Key}\" is not a date and time (\"{text}\"); taking the current time.");
        return Truncate(now);
    }

    /// <summary>No interstitial before <see cref="GameData.AdsTime"/> seconds from now (after one, or after a store video).</summary>
    public static void PushBack(Runtime runtime) =>
        runtime.Settings.SetString(Key, ToText(runtime.Clock.Now.AddSeconds(GameData.AdsTime)));

    /// <summary>Whether the pause since the last interstitial is over. With nothing stored the pause is
    /// over: the stored default is "now" as text, which the clock has already passed.</summary>
    public static bool IsDue(Runtime runtime) => !runtime.Settings.HasKey(Key) || runtime.Clock.Now > Stored(runtime);

    // The text keeps whole seconds, so "now" read back is the start of its second.
    private static DateTime Truncate(DateTime t) => new(t.Ticks - t.Ticks % TimeSpan.TicksPerSecond, t.Kind);
}
