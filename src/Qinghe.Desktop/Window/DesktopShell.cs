using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

/// <summary>
/// What a PC player expects of the window around the game: Esc and losing focus pause, F11 and
/// Alt+Enter toggle borderless fullscreen, Ctrl+Q quits (the settings are written on the way out),
/// Ctrl+S saves the end screen's photos, F12 a screenshot, the music steps down while paused, the
/// pointer hides while a tool is the pointer, and the window comes back where and as big as it was.
/// </summary>
internal sealed class DesktopShell(QingheWindow window, WindowOptions options)
{
    private const float PausedVolume = 0.3f, VolumeEaseSeconds = 0.4f;
    // Presses come as events, so a key tapped between two frames is never lost.
    private readonly Queue<(Keys Key, bool Ctrl, bool Alt)> _presses = new();
    private bool _listening;
    private bool _wasActive = true;
    private float _volume = 1f;
    private (int Width, int Height) _windowed;
    private WindowPlacement? _saved;

    private Runtime Runtime => window.Runtime;

    /// <summary>Puts the window where the file says, clamped onto today's monitors (--size wins for one run).</summary>
    public void Restore()
    {
        if (options.PlacementFile is not { } file) return;
        var saved = _saved = WindowPlacement.Load(file, Runtime.Log.Warning);
        if (saved is null) return;
        var placed = saved.ClampOnto(Monitors.All(Runtime.Log));
        if (options.RememberSize)
        {
            window.Graphics.PreferredBackBufferWidth = placed.Width;
            window.Graphics.PreferredBackBufferHeight = placed.Height;
            window.Graphics.ApplyChanges();
        }
        window.Window.Position = new Point(placed.X, placed.Y);
        if (placed.Fullscreen) SetFullscreen(true);
    }

    /// <summary>Keeps the window's place for next time.</summary>
    public void Save()
    {
        if (options.PlacementFile is not { } file) return;
        var graphics = window.Graphics;
        bool full = graphics.IsFullScreen;
        var bounds = window.Window.ClientBounds;
        int width = full ? _windowed.Width : bounds.Width, height = full ? _windowed.Height : bounds.Height;
        // A size given with --size was for this run only.
        if (!options.RememberSize) (width, height) = _saved is { } s ? (s.Width, s.Height) : (0, 0);
        if (width <= 0 || height <= 0) return;
        var pos = window.Window.Position;
        new WindowPlacement(pos.X, pos.Y, width, height, full).Save(file, Runtime.Log.Warning);
    }

    /// <summary>Each frame, before the game's step.</summary>
    public void BeforeStep(float dt)
    {
        if (!_listening)
        {
            _listening = true;
            window.Window.KeyDown += (_, e) =>
            {
                var now = Keyboard.GetState();
                _presses.Enqueue((e.Key, now.IsKeyDown(Keys.LeftControl) || now.IsKeyDown(Keys.RightControl),
                    now.IsKeyDown(Keys.LeftAlt) || now.IsKeyDown(Keys.RightAlt)));
            };
        }
        while (_presses.TryDequeue(out var press))
        {
            var (key, ctrl, alt) = press;
            if (key == Keys.Escape) Runtime.TogglePause();
            else if (key == Keys.F11 || (alt && key == Keys.Enter)) SetFullscreen(!window.Graphics.IsFullScreen);
            else if (ctrl && key == Keys.Q) Runtime.Quit();
            else if (ctrl && key == Keys.S) PhotoExport.Of(Runtime)?.SaveShown();
            else if (key == Keys.F12) Screenshot();
        }

        if (options.PauseOnFocusLoss && _wasActive && !window.IsActive) Runtime.Pause();
        _wasActive = window.IsActive;

        window.IsMouseVisible = Runtime.Paused || !Runtime.Input.HidePointer;
        if (window.Audio is { } audio)
        {
            float target = Runtime.Paused ? PausedVolume : 1f;
            float step = dt / VolumeEaseSeconds;
            _volume = _volume < target ? MathF.Min(target, _volume + step) : MathF.Max(target, _volume - step);
            if (MathF.Abs(audio.MasterVolume - _volume) > 1e-3f) audio.MasterVolume = _volume;
        }
    }

    private void SetFullscreen(bool on)
    {
        var graphics = window.Graphics;
        if (graphics.IsFullScreen == on) return;
        if (on)
        {
            var b = window.Window.ClientBounds;
            _windowed = (b.Width, b.Height);
        }
        // Borderless on the monitor the window is on: no mode switch, the desktop keeps its resolution.
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = on;
        if (!on && _windowed.Width > 0)
        {
            graphics.PreferredBackBufferWidth = _windowed.Width;
            graphics.PreferredBackBufferHeight = _windowed.Height;
        }
        graphics.ApplyChanges();
        Runtime.Log.Info(on ? "Fullscreen on." : "Fullscreen off.");
    }

    private void Screenshot()
    {
        var folder = PhotoFolder.Resolve(Runtime.Options.Arguments);
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"Screenshots cannot go to {folder}: {e.Message}");
            return;
        }
        var path = Path.Combine(folder, $"Qinghe screenshot {Runtime.Clock.Now:yyyy-MM-dd HHmmss}.png");
        window.SaveScreenshot(path).ContinueWith(t =>
            Runtime.MainThread.Post(() => Toast.Show(Runtime, string.Format(Texts.Get("photo.saved"), path))), TaskScheduler.Default);
    }
}
