/*
 * Turns the runtime's pause event into a visible menu, and passes clicks and slider moves on to
 * the runtime, the audio players and the stored settings. PausedChanged shows and hides root,
 * while menu and settings are two pages swapped inside it. PauseOverlayTemplate builds the
 * widgets, fills the fields and wires the handlers.
 */
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Over the picture while the game is paused: Resume, Settings (the comfort choices and the volumes)
/// and Quit, in the current language. Lives for the whole run; the runtime's pause shows and hides it.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public SceneObject? root;
    public SceneObject? menu;
    public SceneObject? settings;
    public VolumeSlider? musicVolume;
    public VolumeSlider? effectsVolume;
    public Text? reduceMotionState;
    public Text? hidePointerState;

    protected override void Awake()
    {
        Runtime.PausedChanged += OnPausedChanged;
        root?.SetActive(false);
        Comfort.Apply(Runtime);
    }

    protected override void OnDestroy() => Runtime.PausedChanged -= OnPausedChanged;

    private void OnPausedChanged(bool paused)
    {
        if (root is null || IsDestroyed) return;
        root.SetActive(paused);
        // Runs on pausing and on resuming alike, so a pause left from the settings page opens on
        // the menu next time.
        ShowMenu();
    }

    public void OnClickResume() => Runtime.Resume();

    public void OnClickQuit() => Runtime.Quit();

    public void OnClickSettings()
    {
        menu?.SetActive(false);
        settings?.SetActive(true);
        // Assigning Value moves the slider without calling changed, so loading the stored volumes
        // writes nothing back.
        if (musicVolume is not null) musicVolume.Value = Runtime.Settings.GetFloat(MusicBase.VolumeKey, 1f);
        if (effectsVolume is not null) effectsVolume.Value = Runtime.Settings.GetFloat(SourceBase.VolumeKey, 1f);
        Refresh();
    }

    public void ShowMenu()
    {
        settings?.SetActive(false);
        menu?.SetActive(true);
    }

    public void SetMusicVolume(float v)
    {
        // A live player takes the volume through its own property, which has the audio source at
        // hand; with no player the setting is written directly, under the same key that
        // OnClickSettings reads.
        if (MusicBase.instance is { } music) music.Volume = v;
        else Runtime.Settings.SetFloat(MusicBase.VolumeKey, v);
    }

    public void SetEffectsVolume(float v)
    {
        if (SourceBase.instance is { } sound) sound.Volume = v;
        else Runtime.Settings.SetFloat(SourceBase.VolumeKey, v);
    }

    public void OnClickReduceMotion()
    {
        Comfort.SetReduceMotion(Runtime, !Comfort.ReduceMotion(Runtime));
        Refresh();
    }

    public void OnClickHidePointer()
    {
        Comfort.SetHidePointer(Runtime, !Comfort.HidePointer(Runtime));
        Refresh();
    }

    private void Refresh()
    {
        // On or off depends on a stored choice, so these labels are rewritten when the page opens
        // and after each toggle.
        if (reduceMotionState is not null) reduceMotionState.Content = Texts.Get(Comfort.ReduceMotion(Runtime) ? "pause.on" : "pause.off");
        if (hidePointerState is not null) hidePointerState.Content = Texts.Get(Comfort.HidePointer(Runtime) ? "pause.on" : "pause.off");
    }
}
