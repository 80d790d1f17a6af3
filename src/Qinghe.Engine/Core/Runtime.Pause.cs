namespace Qinghe.Engine;

public sealed partial class Runtime
{
    private bool _pauseAtFrameEnd;

    /// <summary>
    /// True while the game is paused: frames still read input, answer UI presses and draw, but the
    /// clock stands still and no behaviour, routine, timed call, tween or animator advances, so on
    /// resume everything goes on from the very frame it stopped at.
    /// </summary>
    public bool Paused { get; private set; }

    /// <summary>Raised when the game pauses (true) or resumes (false).</summary>
    public event Action<bool>? PausedChanged;

    /// <summary>
    /// Pauses at the end of the next frame. A touch held now is cancelled first, and that frame runs
    /// in full so the tools hear the cancel: nothing is left held while the game stands still.
    /// </summary>
    public void Pause()
    {
        if (Paused || _pauseAtFrameEnd) return;
        Input.CancelPointer();
        _pauseAtFrameEnd = true;
    }

    /// <summary>Goes on from where the game paused.</summary>
    public void Resume()
    {
        _pauseAtFrameEnd = false;
        if (!Paused) return;
        Paused = false;
        // A touch that began while paused (the press on Resume, a button held through) never
        // reaches the game half-way: the game's first frame back hears it cancelled.
        Input.CancelPointer();
        Log.Info("Game resumed.");
        PausedChanged?.Invoke(false);
    }

    /// <summary>Pauses a running game, or resumes a paused one (the Esc key).</summary>
    public void TogglePause()
    {
        if (Paused || _pauseAtFrameEnd) Resume();
        else Pause();
    }

    // The frame of a paused game: input, UI presses, drawing and saving only.
    private void StepPaused()
    {
        Input.BeginFrame();
        MainThread.RunPending();
        RunSystems(SystemPhase.PointerEvents);
        ProcessDestroys();
        RunSystems(SystemPhase.Render);
        ProcessDestroys();
        if (Settings.IsDirty) Settings.FlushInBackground();
    }

    private void EndFramePause()
    {
        if (!_pauseAtFrameEnd) return;
        _pauseAtFrameEnd = false;
        Paused = true;
        Log.Info("Game paused.");
        PausedChanged?.Invoke(true);
    }
}
