using System.Globalization;
using System.Numerics;
using System.Text;
using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Desktop;

/// <summary>
/// The host's --status-file: one small JSON object, rewritten (temporary file, rename) whenever it
/// changes, saying what the window shows and where its touch points are in window pixels, so a
/// script driving the real pointer can find the gear, the bath ball or the start button and wait for
/// what its press did. Read-only: it looks at the game as the autoplayer does and changes nothing.
/// </summary>
internal sealed class StatusReport
{
    private readonly string _path;
    private readonly GameView _view;
    private string _last = "";
    // Built again every frame and compared with the last one written: one builder, and a string only when it changed.
    private readonly StringBuilder _json = new(1024);
    private readonly string _temp;
    // The quoted forms of the few names and captions the file shows, made once each.
    private readonly Dictionary<string, string> _quoted = new(StringComparer.Ordinal);
    private readonly Dictionary<ToolMode, string> _modes = new();
    private int _endScreens;
    private bool _wasEnd;
    private int _touches;

    private StatusReport(string path, Runtime runtime)
    {
        _path = Path.GetFullPath(path);
        _temp = _path + ".tmp";
        _view = new GameView(runtime);
    }

    public static void Attach(QingheWindow window, string path)
    {
        var report = new StatusReport(path, window.Runtime);
        // A slow draw lets several updates run before it, and a quick click can begin and end
        // between two draws: touches are counted at every update.
        window.InputSampled += w => report.CountTouch(w.Runtime.Input);
        window.FrameDrawn += w => report.Write(w);
    }

    private void CountTouch(InputState input)
    {
        if (input.TryGetTouch(out var t)) _touches = Math.Max(_touches, t.FingerId + 1);
    }

    private void Write(QingheWindow window)
    {
        StringBuilder text;
        try { text = Describe(window); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // A frame in the middle of a scene load; the next one says it.
            return;
        }
        if (text.Equals(_last.AsSpan())) return;
        _last = text.ToString();
        try
        {
            File.WriteAllText(_temp, _last);
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            window.Runtime.Log.Warning($"The status file {_path} could not be written: {e.Message}");
        }
    }

    private StringBuilder Describe(QingheWindow window)
    {
        var v = _view;
        var box = window.Letterbox;
        bool end = v.EndScreenShowing;
        if (end && !_wasEnd) _endScreens++;
        _wasEnd = end;
        var ui = v.UI;
        var setUI = ui?.gameUI is { } g && g.SceneObject.ActiveInHierarchy ? (g as GameUI)?.setUI
            : ui?.startUI is { } s && s.SceneObject.ActiveInHierarchy ? (s as StartUI)?.setUI : null;
        var tool = v.CurrentTool;
        var input = window.Runtime.Input;

        var json = _json.Clear();
        json.Append('{');
        Number(json, "frame", window.FramesRun);
        Field(json, "state", Quote(v.State.ToString()));
        Field(json, "screen", Quote(Screen(v, end)));
        Number(json, "endScreens", _endScreens);
        Field(json, "paused", window.Runtime.Paused ? "true" : "false");
        Number(json, "gameFrame", window.Runtime.FrameCount);
        Field(json, "fullscreen", window.Graphics.IsFullScreen ? "true" : "false");
        Field(json, "settingsOpen", setUI is { isOpen: true } ? "true" : "false");
        Field(json, "tool", tool is null ? "null" : Quote(tool.mode.ToString()));
        bool touching = input.TryGetTouch(out var t);
        // Finger ids count up from 0, one per touch, so the last one seen counts the touches begun.
        if (touching) _touches = Math.Max(_touches, t.FingerId + 1);
        Field(json, "touch", touching && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled) ? "true" : "false");
        Number(json, "touches", _touches);
        // A finger over the UI moves no tool.
        Field(json, "overUI", touching && InputUnified.IsOverUI ? "true" : "false");
        Number(json, "skin", Skin(v, tool));
        Field(json, "row", Row(ui, tool));
        Ticks(json, ui);
        // The ring by the tool fills while a held tool works (the ointment's squeeze).
        if (tool?.ScheduleImage is { SceneObject.ActiveInHierarchy: true } ring)
            json.Append(CultureInfo.InvariantCulture, $"\"ring\":{ring.FillAmount:0.###},");
        else Field(json, "ring", "null");
        // A tool that flies in or has taken hold of something does not follow the finger meanwhile.
        Field(json, "follows", tool?.GetBehaviour<MoveTool>() is { } mover ? (mover.follow ? "true" : "false") : "null");
        // Window pixels per world unit where the tip is: how far "a unit away" is on the glass.
        if (tool is not null)
            json.Append(CultureInfo.InvariantCulture, $"\"unit\":{ScreenGeometry.PixelsPerUnit((tool.ToolTrans ?? tool.Node).Position) * box.Scale:0.##},");
        else Field(json, "unit", "null");
        var wash = v.Wash;
        if (wash is not null)
            Field(json, "hand", Quote(wash.hand is { } h && h.SceneObject.ActiveInHierarchy ? h.CurrentStateName ?? "" : "hidden"));
        var (px, py, pw, ph) = box.Picture;
        json.Append(CultureInfo.InvariantCulture, $"\"picture\":[{px},{py},{pw},{ph}],");
        json.Append("\"points\":{");
        Point(json, box, "start", ScreenGeometry.TapPoint(v.StartButton));
        Point(json, box, "gear", ScreenGeometry.TapPoint(setUI?.setBut));
        Point(json, box, "curtain", ScreenGeometry.TapPoint(v.CurtainOpen));
        Point(json, box, "next", ScreenGeometry.TapPoint(v.NextButton));
        Point(json, box, "agree", ScreenGeometry.TapPoint(v.PrivacyAgree));
        Point(json, box, "close", ScreenGeometry.TapPoint(v.AdClose));
        if (wash is not null)
        {
            var canvas = wash.GetBehaviourInParent<Canvas>();
            Point(json, box, "basin", ScreenGeometry.UIToScreen(canvas, wash.Node.Position));
            var ball = wash._ball?.GetBehaviour<UIRect>() ?? wash.ball?.rect;
            if (ball is not null && ball.SceneObject.ActiveInHierarchy) Point(json, box, "ball", ScreenGeometry.Center(ScreenGeometry.ScreenRect(ball)));
            Point(json, box, "drain", wash.click is { } c ? ScreenGeometry.TapPoint(c) : null);
        }
        if (tool is not null) Point(json, box, "tip", ScreenGeometry.WorldToScreen((tool.ToolTrans ?? tool.Node).Position));
        if (tool is INextMark { NextMark: { } mark }) Point(json, box, "mark", ScreenGeometry.WorldToScreen(mark));
        if (tool is HandTool { NextTarget: { } target }) Point(json, box, "target", ScreenGeometry.WorldToScreen(target.Position));
        // The wound, while the ointment's nozzle still follows the finger towards it.
        if (tool is Ointment { target: { ActiveInHierarchy: true } wound, moveTool.follow: true })
            Point(json, box, "target", ScreenGeometry.WorldToScreen(wound.Node.Position));
        // The slice riding on the knife, until it is dropped clear of the callus.
        if (tool is Knife { occupy: { } held }) Point(json, box, "held", ScreenGeometry.WorldToScreen(held.Position));
        if (json[^1] == ',') json.Length--;
        json.Append("},\"patches\":[");
        foreach (var patch in Patches(v, tool))
        {
            var r = patch.ScreenRect;
            var (x0, y0) = box.ToWindow(new Vector2(r.X, r.YMax));
            var (x1, y1) = box.ToWindow(new Vector2(r.XMax, r.Y));
            json.Append(CultureInfo.InvariantCulture, $"[{x0},{y0},{x1 - x0},{y1 - y0}],");
        }
        if (json[^1] == ',') json.Length--;
        json.Append("],\"peel\":[");
        foreach (var strip in v.StripsToPeel)
        {
            // Take the strip by its free edge and pull it over its hinge and past.
            var book = strip.Book!;
            var r = book.GetBehaviour<SpriteRenderer>();
            var size = r?.DrawSize ?? r?.Sprite?.Size ?? Vector2.One;
            var (fx, fy) = box.ToWindow(ScreenGeometry.WorldToScreen(book.Node.TransformPoint(new Vector3(size.X * 0.4f, 0, 0))));
            var (tx, ty) = box.ToWindow(ScreenGeometry.WorldToScreen(book.Node.TransformPoint(new Vector3(-size.X * 1.4f, 0, 0))));
            json.Append(CultureInfo.InvariantCulture, $"[{fx},{fy},{tx},{ty}],");
        }
        if (json[^1] == ',') json.Length--;
        json.Append("]}");
        return json;
    }

    private static string Screen(GameView v, bool end) =>
        v.PrivacyAgree is not null ? "privacy"
        : v.AdShowing ? "advert"
        : end ? "end"
        : v.State == GameState.Start ? "start"
        : v.CurtainOpen is not null ? "curtain"
        : v.Wash is not null ? "washing"
        : v.AnyStripToPeel ? "peel"
        : v.CurrentTool is not null ? "tool"
        : "other";

    /// <summary>Texels, sampled every fourth, still showing in the patches the tool in the hand works on.</summary>
    private static int Skin(GameView v, ToolManager? tool) => Patches(v, tool).Sum(p => p.CountShowing(4));

    /// <summary>The shown patches of the foot that the tool in the hand works on.</summary>
    private static IEnumerable<PaintedSprite> Patches(GameView v, ToolManager? tool)
    {
        if (tool is null || (tool.currentLevelItem?.spritePath ?? v.Level?.spritePath) is not { } foot) return [];
        // The tools that carry their own targets: the area in work, the grubby skin, the loose flaps.
        IEnumerable<SceneObject>? own = tool switch
        {
            SmearToolBase b => b.useTarget is { } a ? [a.SceneObject] : [],
            Poke p => p.useTarget is { } a ? [a.SceneObject] : [],
            GrindingMachine m => m.useTarget is { } a ? [a.SceneObject] : [],
            Towel t => t.target,
            Scissors c => c.target,
            _ => null,
        };
        // A symptom node may hold its pictures in its children (the grubby skin's patches of grime).
        if (own is not null)
            return own.SelectMany(o => o.GetBehaviour<SpriteRenderer>() is null ? o.Node.Children.Select(c => c.SceneObject) : [o])
                .Select(o => new PaintedSprite(o)).Where(p => p.IsShown && p.Texture is not null).ToList();
        // The toe paste takes only the strip whose guide box shows.
        if (tool.mode == ToolMode.ToePaste)
            return GameView.ToeStrips(foot)
                .Where(h => !h.isSuccess && h.VirBox is { ActiveInHierarchy: true } && h.Book is not { ActiveInHierarchy: true } && h.OpSprite is not null)
                .Select(h => new PaintedSprite(h.OpSprite!)).Where(p => p.IsShown && p.Texture is not null).Take(1).ToList();
        try { return foot.GetOPSpritesByToolMode(tool.mode).Select(o => new PaintedSprite(o)).Where(p => p.IsShown && p.Texture is not null).ToList(); }
        catch (InvalidOperationException) { return []; }
    }

    /// <summary>What the current tool's icon in the tool row shows: its counter, its bar, its tick.</summary>
    private string Row(UIManager? ui, ToolManager? tool)
    {
        if (tool is null || ui?.gameUI is not GameUI game) return "null";
        var entry = game.toolImages.Find(t => t.mode == tool.mode && !t.IsDone) ?? game.toolImages.FindLast(t => t.mode == tool.mode);
        if (entry is null) return "null";
        string count = entry.txt_Schedule is { } text && text.SceneObject.ActiveInHierarchy ? Quote(text.Content) : "null";
        string bar = entry.Bar is { } b && (entry.barObj ?? b.SceneObject) is { ActiveInHierarchy: true }
            ? b.FillAmount.ToString("0.###", CultureInfo.InvariantCulture) : "null";
        return $"{{\"count\":{count},\"bar\":{bar},\"done\":{(entry.IsDone ? "true" : "false")}}}";
    }

    /// <summary>The tools whose icon in the row shows the tick: a tool that hands over at once is seen done here.</summary>
    private void Ticks(StringBuilder json, UIManager? ui)
    {
        json.Append("\"ticks\":[");
        if (ui?.gameUI is GameUI game)
            foreach (var entry in game.toolImages)
                if (entry.IsDone) json.Append(QuoteMode(entry.mode)).Append(',');
        if (json[^1] == ',') json.Length--;
        json.Append("],");
    }

    private string QuoteMode(ToolMode mode)
    {
        if (!_modes.TryGetValue(mode, out var quoted)) _modes[mode] = quoted = Quote(mode.ToString());
        return quoted;
    }

    private static void Number(StringBuilder json, string name, int value) =>
        json.Append('"').Append(name).Append(CultureInfo.InvariantCulture, $"\":{value},");

    private static void Field(StringBuilder json, string name, string value) =>
        json.Append('"').Append(name).Append("\":").Append(value).Append(',');

    private static void Point(StringBuilder json, in Letterbox box, string name, Vector2? screen)
    {
        if (screen is not { } p) return;
        var (x, y) = box.ToWindow(p);
        json.Append('"').Append(name).Append(CultureInfo.InvariantCulture, $"\":[{x},{y}],");
    }

    private string Quote(string s)
    {
        if (_quoted.TryGetValue(s, out var quoted)) return quoted;
        quoted = System.Text.Json.JsonSerializer.Serialize(s);
        if (_quoted.Count < 256) _quoted[s] = quoted;
        return quoted;
    }
}
