/*
 * Fills the in-memory settings from disk when the constructor calls Load, and decides whether this
 * run may save. A file that parses goes through Take; one that cannot be read goes to Block; one
 * that does not parse goes to LoadInsteadOfBroken, which copies it aside before trying the backup.
 * Block sets SavingBlocked, which makes TakeSnapshot return null, so no write starts. KeepAside
 * records its copy in RecoveredFrom, which WrongKind also checks before asking for a copy later in
 * the run.
 */
using System.Globalization;
using static Qinghe.Engine.SettingsFileFormat;

namespace Qinghe.Engine;

public sealed partial class StoredSettings
{
    private void Load()
    {
        if (FilePath is null) return;
        // File.Exists is false for a folder, so without this test a folder here would pass for a
        // missing file and every save would fail on the rename.
        if (Directory.Exists(FilePath))
        {
            Block($"{FilePath} is a folder, not a settings file", "the settings file is a folder");
            return;
        }
        string text;
        try
        {
            // A missing file is a fresh start: the values stay empty, saving stays allowed and the
            // backup is not consulted.
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            Block($"{FilePath} could not be read ({e.Message})", $"the settings file could not be read ({e.Message})");
            return;
        }

        Contents contents;
        try { contents = Parse(text); }
        catch (FormatException e)
        {
            LoadInsteadOfBroken(e.Message);
            return;
        }
        Take(contents);
        // A clamped int counts as a problem too: 3000000000 loads as 2147483647 and the next save
        // writes that, so the copy below keeps the number as found.
        if (contents.Problems.Count == 0) return;
        foreach (var problem in contents.Problems)
            _log.Warning($"Settings {problem}; using the default and keeping the stored value until it changes.");
        string? aside = KeepAside();
        if (aside is not null) _log.Warning($"Kept a copy of the settings as found at {aside}.");
    }

    // The file does not parse: keep it aside, then the last good copy, else defaults.
    private void LoadInsteadOfBroken(string reason)
    {
        string? aside = KeepAside();
        // Without a copy the broken file is the only trace of the player's progress: never write over it.
        if (aside is null) Block($"{FilePath} is not valid ({reason}) and no copy of it could be kept", "the settings file is damaged and could not be copied aside");
        string kept = aside is null ? "could not keep a copy" : $"kept a copy at {aside}";
        string? backup = BackupPath;
        if (backup is not null && File.Exists(backup))
        {
            try
            {
                // Parse finishes before Take begins, so a backup that does not parse leaves the
                // dictionaries empty for the defaults.
                Take(Parse(File.ReadAllText(backup)));
                // The restored state replaces the broken file at the end of the frame.
                IsDirty = SavingBlocked is null;
                _log.Error($"Settings file {FilePath} is not valid ({reason}); {kept} and restored the last good copy {backup}.");
                return;
            }
            catch (Exception e) when (e is FormatException || IsFileError(e))
            {
                _log.Error($"The last good copy of the settings {backup} could not be used either ({e.Message}).");
            }
        }
        _log.Error($"Settings file {FilePath} is not valid ({reason}); {kept} and started from defaults.");
    }

    private void Take(Contents contents)
    {
        foreach (var (key, v) in contents.Values) _values[key] = v;
        foreach (var (key, raw) in contents.Unreadable) _unreadable[key] = raw;
    }

    /// <summary>
    /// Only saving stops: the dictionaries are left alone, and LoadInsteadOfBroken may still fill
    /// them from the backup. The player's reason comes out through SaveProblem, the other goes to
    /// the log.
    /// </summary>
    private void Block(string logReason, string playerReason)
    {
        SavingBlocked = playerReason;
        _log.Error($"Settings file {logReason}; playing on from defaults, and progress is not being saved.");
    }

    /// <summary>Copies the file as found beside it; null when even that fails.</summary>
    private string? KeepAside()
    {
        // The first copy stands for the whole run; by a later call a save may already have
        // replaced the file as found.
        if (RecoveredFrom is not null) return RecoveredFrom;
        string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            // A copy rather than a move, so the file stays in place until a save replaces it.
            File.Copy(FilePath!, aside, overwrite: true);
            return RecoveredFrom = aside;
        }
        catch (Exception e) when (IsFileError(e))
        {
            _log.Error($"A copy of the settings file could not be kept at {aside}: {e.Message}");
            return null;
        }
    }
}
