/*
 * Switches one tool icon between three looks: counter, progress bar and done. The tool row's calls
 * arrive through IToolRowEntry and end in AddSchedule for counts or AddBar for progress. Both
 * decide from the numbers which of the counter, bar and tick are active, and the tick's own active
 * state serves as the done flag that IsDone reads. The first change to done also runs Celebrate,
 * which animates the tick and sparkle and plays a chime.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One icon of the game screen's tool row: the tool's picture, a counter or a progress bar, and a tick when done.</summary>
public sealed class ToolImageScript : Behaviour, IToolRowEntry
{
    public int Id;
    public ToolMode mode;
    public SceneObject? OKObj;
    public Text? txt_Schedule;
    public SceneObject? LeftLine;
    public SceneObject? RightLine;
    public SceneObject? Ground;
    public Image? _image;
    public Image? Bar;
    public SceneObject? barObj;
    public int _current;
    public int _max;

    public bool IsDone => OKObj is { ActiveSelf: true };

    protected override void Start() => FindBarObj();

    /// <summary>
    /// Prefers the bar's parent, so that the backing is hidden together with the fill, and keeps
    /// the result for later calls.
    /// </summary>
    private SceneObject? FindBarObj() => barObj ??= Bar?.Node.Parent?.SceneObject ?? Bar?.SceneObject;

    public void AddSchedule(int current, int max)
    {
        _current = current;
        _max = max;
        if (current >= max)
        {
            txt_Schedule?.SceneObject.SetActive(false);
            // Must be tested before the tick is switched on below: repeated calls at or over the
            // maximum then find it active and do not celebrate again.
            if (OKObj is { ActiveSelf: false }) Celebrate();
            OKObj?.SetActive(true);
            Ground?.SetActive(false);
            FindBarObj()?.SetActive(false);
        }
        else
        {
            OKObj?.SetActive(false);
            Ground?.SetActive(true);
            txt_Schedule?.SceneObject.SetActive(true);
            FindBarObj()?.SetActive(false);
            if (txt_Schedule is not null) txt_Schedule.Content = CountLabel(_current, _max);
        }
    }

    // "3/5" made once per pair: the count changes at every target done
    private static readonly string?[,] CountLabels = new string?[17, 17];

    private static string CountLabel(int current, int max)
    {
        // The cast turns a negative number into a huge one, so a single comparison rejects both
        // ends: 3 of 5 uses the table, while -1 or 17 builds a new string instead of indexing out
        // of range.
        if ((uint)current >= 17 || (uint)max >= 17) return current + "/" + max;
        return CountLabels[current, max] ??= current + "/" + max;
    }

    /// <summary>Shown for a moment when the tool's work is done.</summary>
    public Image? sparkle;

    // The done moment: the tick pops in under a sparkle that spins out, with a light chime.
    private void Celebrate()
    {
        if (OKObj is { } ok)
        {
            // Stops a tween still running from an earlier celebration, which would otherwise
            // compete with the new one for the scale.
            ok.Node.KillTweens();
            ok.Node.LocalScale = new Vector3(0.5f, 0.5f, 1);
            ok.Node.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetLink(ok).SetRecycle();
        }
        if (sparkle is { } s)
        {
            s.SceneObject.SetActive(true);
            s.Node.KillTweens();
            s.Node.LocalScale = new Vector3(0.3f, 0.3f, 1);
            s.Node.LocalRotation = Quaternion.Identity;
            s.Color = Color.White;
            s.Node.TweenScale(1.25f, 0.5f).SetEase(Ease.OutQuad).SetLink(s.SceneObject).SetRecycle();
            s.Node.TweenLocalRotateZ(70f, 0.5f).SetLink(s.SceneObject).SetRecycle();
            s.TweenFade(0f, 0.5f).SetEase(Ease.InQuad).SetLink(s.SceneObject).OnComplete(_hideSparkle ??= HideSparkle).SetRecycle();
        }
        SourceBase.instance?.PlaySound(GameSounds.Shared.Get(GameSounds.ToolDone), 0f);
    }

    private Action? _hideSparkle;

    private void HideSparkle() => sparkle?.SceneObject.SetActive(false);

    public void AddSch(int add)
    {
        // Relies on a maximum set earlier by AddSchedule: with _max still 0, adding 1 gives 1 >= 0
        // and marks the tool done.
        _current += add;
        AddSchedule(_current, _max);
    }

    public void AddBar(float fill)
    {
        if (Bar is not null) Bar.FillAmount = fill;
        bool open = !IsDone;
        // Bar and counter swap places: a fill of 0.4 shows the bar, 0 or 1 brings the counter
        // back, and a done icon shows neither.
        bool between = fill > 0 && fill < 1;
        FindBarObj()?.SetActive(open && between);
        txt_Schedule?.SceneObject.SetActive(open && !between);
    }

    void IToolRowEntry.SetCount(int current, int max) => AddSchedule(current, max);
    void IToolRowEntry.AddCount(int num) => AddSch(num);
    void IToolRowEntry.SetFill(float fill) => AddBar(fill);
}
