using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The settings panel of the start and game screens: a gear that opens it, a sound toggle, a vibration toggle and the language choice.</summary>
public sealed class SetUI : Behaviour
{
    public Button? setBut;
    public SceneObject? openUI;
    public Button? soundBut;
    /// <summary>0: sound on, 1: muted.</summary>
    public Sprite?[] sounds = new Sprite?[2];
    public Button? vibrateBut;
    /// <summary>0: vibration on, 1: off.</summary>
    public Sprite?[] vibrates = new Sprite?[2];
    /// <summary>Switches between Chinese and English.</summary>
    public Button? languageBut;
    public bool isOpen;

    protected override void Awake()
    {
        setBut?.onClick.AddListener(OnClickSetBut);
        soundBut?.onClick.AddListener(OnClickSoundBut);
        vibrateBut?.onClick.AddListener(OnClickVibrateBut);
        languageBut?.onClick.AddListener(OnClickLanguageBut);
    }

    public void OnClickSetBut() => Seting(!isOpen);

    public void Seting(bool open)
    {
        isOpen = open;
        openUI?.SetActive(isOpen);
        RefreshSound();
        RefreshVibrate();
    }

    /// <summary>Mutes or unmutes the sound effects (the music keeps playing).</summary>
    public void OnClickSoundBut()
    {
        if (SourceBase.instance is { } source) source.isMute = !source.isMute;
        RefreshSound();
    }

    public void OnClickVibrateBut()
    {
        if (VibrationController.instance is { } vc)
        {
            vc.vibrate = !vc.vibrate;
            Prefs.SetInt(VibrationController.OffKey, vc.vibrate ? 0 : 1);
        }
        RefreshVibrate();
        // The device's own vibration follows the separate "Vibrate" setting, so the toggle is still felt.
        GameData.DoVibrate();
    }

    /// <summary>The other language, stored as the player's choice and shown at once.</summary>
    public void OnClickLanguageBut()
    {
        var localization = Localization.Of(Runtime);
        string next = localization.Language == Localization.Chinese ? Localization.English : Localization.Chinese;
        Runtime.Settings.SetString(NumberManager.LanguageKey, next);
        localization.SetLanguage(next);
    }

    private void RefreshSound()
    {
        bool muted = SourceBase.instance?.isMute ?? false;
        SetPicture(soundBut, sounds, muted ? 1 : 0);
    }

    private void RefreshVibrate()
    {
        bool on = VibrationController.instance?.vibrate ?? Prefs.GetInt(VibrationController.OffKey, 0) == 0;
        SetPicture(vibrateBut, vibrates, on ? 0 : 1);
    }

    private static void SetPicture(Button? button, Sprite?[] pictures, int index)
    {
        if (button?.GetBehaviour<Image>() is not { } image || index >= pictures.Length) return;
        image.Sprite = pictures[index];
    }
}
