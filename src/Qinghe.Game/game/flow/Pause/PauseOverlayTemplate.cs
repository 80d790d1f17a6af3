/*
 * Creates the pause canvas with its menu page, comfort page and toast, then adds a PauseOverlay
 * that controls them. Build makes the widgets first, because the overlay's fields need them, and
 * connects the clicks and slider callbacks last, because those are methods of the overlay. Slider
 * and Switch each make one row of the comfort page and return the parts that the overlay later
 * reads or updates.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Builds the pause overlay on a canvas of its own above every screen, kept across scene loads.</summary>
public static class PauseOverlayTemplate
{
    public const int SortingOrder = 1000;

    public static PauseOverlay Build(Runtime runtime)
    {
        var canvas = UIObjects.CreateCanvas(runtime, "PauseCanvas", sortingOrder: SortingOrder);
        runtime.Scenes.MarkSurviveLoad(canvas.SceneObject);
        var root = UiKit.Group(canvas.Node, "Pause", new Vector2(1080, 1920));
        root.SetStretch();
        // The dim takes every press, so nothing of the game under it can be touched while paused.
        var dim = UIObjects.CreateImage(root.Node, "Dim");
        dim.Rect.SetStretch();
        dim.Color = UiArt.C(UiArt.Teal, 0.55f);
        dim.raycastTarget = true;

        var menu = UiKit.Card(root.Node, "Menu", new Vector2(760, 860), new Vector2(0, 60));
        // Widgets are made with empty text because Bind supplies it from the key; it also returns
        // the widget, which the listeners further down need.
        Texts.Bind("pause.title", UiKit.Label(menu.Node, "Title", "", 84, new Vector2(640, 120), new Vector2(0, 300)));
        var resume = Texts.Bind("pause.resume", UiKit.Button(menu.Node, "Resume", "", new Vector2(560, 150), new Vector2(0, 120)));
        var settings = Texts.Bind("pause.settings", UiKit.Button(menu.Node, "Settings", "", new Vector2(560, 150), new Vector2(0, -70), skin: UiSkin.Card));
        var quit = Texts.Bind("pause.quit", UiKit.Button(menu.Node, "Quit", "", new Vector2(560, 150), new Vector2(0, -260), skin: UiSkin.Card));

        var page = UiKit.Card(root.Node, "Comfort", new Vector2(900, 1100), new Vector2(0, 60));
        Texts.Bind("pause.settings", UiKit.Label(page.Node, "Title", "", 76, new Vector2(760, 110), new Vector2(0, 440)));
        var music = Slider(runtime, page.Node, "MusicVolume", "pause.music", 270);
        var effects = Slider(runtime, page.Node, "EffectsVolume", "pause.effects", 90);
        var (motion, motionState) = Switch(page.Node, "ReduceMotion", "pause.reduce_motion", -90);
        var (pointer, pointerState) = Switch(page.Node, "HidePointer", "pause.hide_pointer", -240);
        var back = Texts.Bind("back", UiKit.Button(page.Node, "Back", "", new Vector2(420, 130), new Vector2(0, -420)));
        // The menu stays active and this page starts hidden, the same state ShowMenu restores.
        page.SceneObject.SetActive(false);

        // The toast sits outside the pause's dim, at the top of the picture.
        var toastCard = UiKit.Card(canvas.Node, "Toast", new Vector2(1000, 120), new Vector2(0, -150), UiKit.Top);
        var toastText = UiKit.Label(toastCard.Node, "Text", "", 34, new Vector2(960, 100), new Vector2(0, 4));
        toastCard.SceneObject.SetActive(false);
        // Toast and PhotoExport sit on the canvas object, not under root, so hiding the pause menu
        // does not switch them off.
        canvas.SceneObject.AddBehaviour<Toast>(t => { t.label = toastText; t.card = toastCard.SceneObject; });
        canvas.SceneObject.AddBehaviour<PhotoExport>();

        // The overlay also sits on the canvas, outside the root object that it switches on and off
        // itself.
        var overlay = canvas.SceneObject.AddBehaviour<PauseOverlay>(o =>
        {
            o.root = root.SceneObject;
            o.menu = menu.SceneObject;
            o.settings = page.SceneObject;
            o.musicVolume = music;
            o.effectsVolume = effects;
            o.reduceMotionState = motionState;
            o.hidePointerState = pointerState;
        });
        resume.onClick.AddListener(overlay.OnClickResume);
        settings.onClick.AddListener(overlay.OnClickSettings);
        quit.onClick.AddListener(overlay.OnClickQuit);
        back.onClick.AddListener(overlay.ShowMenu);
        motion.onClick.AddListener(overlay.OnClickReduceMotion);
        pointer.onClick.AddListener(overlay.OnClickHidePointer);
        // Unlike onClick, changed is a plain delegate: assigning it replaces any earlier callback.
        music.changed = overlay.SetMusicVolume;
        effects.changed = overlay.SetEffectsVolume;
        return overlay;
    }

    /// <summary>
    /// Builds a caption and track around the row height y: for y = 270 the caption is centred at
    /// 310 and the track at 240.
    /// </summary>
    private static VolumeSlider Slider(Runtime runtime, Node parent, string name, string captionKey, float y)
    {
        Texts.Bind(captionKey, UiKit.Label(parent, name + "Caption", "", 48, new Vector2(640, 70), new Vector2(0, y + 40), align: TextAlign.Left));
        // The track must receive hits, since its object carries the VolumeSlider that handles
        // presses and drags.
        var track = UiKit.Picture(parent, name, UiArt.Panel(640, 36, 18, UiArt.CreamDark), new Vector2(640, 36), new Vector2(0, y - 30), hits: true);
        var fill = UiKit.Picture(track.Node, "Fill", UiArt.Panel(640, 36, 18, UiArt.Mint, UiArt.MintDark), new Vector2(640, 36));
        // A filled image reveals part of its picture instead of being resized, so a FillAmount of
        // 0.25 shows the left 160 of 640 pixels and keeps the rounded left end undistorted.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = (int)OriginHorizontal.Left;
        var knob = UiKit.Picture(track.Node, "Knob", UiArt.Disc(72, "#ffffff", UiArt.MintDark, 6), new Vector2(72, 72));
        var slider = track.SceneObject.AddBehaviour<VolumeSlider>(s => { s.track = track.Rect; s.fill = fill; s.knob = knob.Rect; });
        track.SceneObject.AddBehaviour<ClickUICallBack>();
        // Set after the fields are assigned, so the setter can place the knob and fill;
        // OnClickSettings replaces this full value with the stored one.
        slider.Value = 1f;
        return slider;
    }

    /// <summary>
    /// The whole row is one button. The caption spans x -360 to 160 and the state 180 to 360, so
    /// they stay apart inside the 760 width. The state label is returned empty and unbound, and
    /// PauseOverlay.Refresh fills it.
    /// </summary>
    private static (Button Button, Text State) Switch(Node parent, string name, string captionKey, float y)
    {
        var button = UiKit.Button(parent, name, null, new Vector2(760, 120), new Vector2(0, y), skin: UiSkin.Card);
        Texts.Bind(captionKey, UiKit.Label(button.Node, "Caption", "", 46, new Vector2(520, 90), new Vector2(-100, 5), align: TextAlign.Left));
        var state = UiKit.Label(button.Node, "State", "", 46, new Vector2(180, 90), new Vector2(270, 5), color: UiArt.MintDark);
        return (button, state);
    }
}
