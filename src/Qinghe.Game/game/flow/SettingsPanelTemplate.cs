using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds a settings panel: a gear in a top corner and, under it, the sound and vibration toggles and the language choice.</summary>
public static class SettingsPanelTemplate
{
    public static SetUI Build(Runtime runtime, Node parent)
    {
        var root = UiKit.Group(parent, "SetUI", new Vector2(150, 552), new Vector2(-34, -40), UiKit.TopRight);
        var gear = UiKit.RoundButton(root.Node, "setBut", UiGlyphs.Backing(runtime), 120, new Vector2(0, 0), UiKit.Top);
        UiKit.Picture(gear.Node, "Gear", UiGlyphs.Gear(runtime), new Vector2(80, 80));
        var open = UiKit.Card(root.Node, "openUI", new Vector2(150, 422), new Vector2(0, 0), UiKit.Bottom);
        // The toggles' own pictures change; their round backings stay.
        UiKit.Picture(open.Node, "soundBack", UiGlyphs.Backing(runtime), new Vector2(112, 112), new Vector2(0, 136));
        var sound = UiKit.RoundButton(open.Node, "soundBut", UiGlyphs.Sound(runtime, true), 100, new Vector2(0, 136));
        UiKit.Picture(open.Node, "vibrateBack", UiGlyphs.Backing(runtime), new Vector2(112, 112), new Vector2(0, 4));
        var vibrate = UiKit.RoundButton(open.Node, "vibrateBut", UiGlyphs.Vibrate(runtime, true), 100, new Vector2(0, 4));
        // The language toggle names the language in use, in that language.
        var language = UiKit.RoundButton(open.Node, "languageBut", UiGlyphs.Backing(runtime), 112, new Vector2(0, -128));
        Texts.Bind("settings.language", UiKit.Label(language.Node, "Text", "", 36, new Vector2(110, 60), new Vector2(0, 2)));
        open.SceneObject.SetActive(false);
        return root.SceneObject.AddBehaviour<SetUI>(s =>
        {
            s.setBut = gear;
            s.openUI = open.SceneObject;
            s.soundBut = sound;
            s.sounds = [UiGlyphs.Sound(runtime, true), UiGlyphs.Sound(runtime, false)];
            s.vibrateBut = vibrate;
            s.vibrates = [UiGlyphs.Vibrate(runtime, true), UiGlyphs.Vibrate(runtime, false)];
            s.languageBut = language;
        });
    }
}
