/*
 * Forwards the reads and writes of saved values to the StoredSettings of whichever game is
 * running, keeping no copy of its own.
 */
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The running game's stored settings, for the game's static records.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on each use rather than cached, so a later run gets its own settings; static
    /// code that touches a preference before a game is running gets the exception.
    /// </summary>
    private static StoredSettings Settings => Runtime.Current?.Settings ?? throw new InvalidOperationException("Stored settings need a running game.");

    public static int GetInt(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Settings.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Settings.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Settings.SetInt(key, value);
    public static void SetFloat(string key, float value) => Settings.SetFloat(key, value);
    public static void SetString(string key, string value) => Settings.SetString(key, value);
    public static bool HasKey(string key) => Settings.HasKey(key);
    public static void DeleteKey(string key) => Settings.DeleteKey(key);
    public static void Save() => Settings.Flush();
}
