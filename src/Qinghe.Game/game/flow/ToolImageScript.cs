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

    private SceneObject? FindBarObj() => barObj ??= Bar?.Node.Parent?.SceneObject ?? Bar?.SceneObject;

    public void AddSchedule(int current, int max)
    {
        _current = current;
        _max = max;
        if (current >= max)
        {
            txt_Schedule?.SceneObject.SetActive(false);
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
            if (txt_Schedule is not null) txt_Schedule.Content = _current + "/" + _max;
        }
    }

    public void AddSch(int add)
    {
        _current += add;
        AddSchedule(_current, _max);
    }

    public void AddBar(float fill)
    {
        if (Bar is not null) Bar.FillAmount = fill;
        bool open = !IsDone;
        bool between = fill > 0 && fill < 1;
        FindBarObj()?.SetActive(open && between);
        txt_Schedule?.SceneObject.SetActive(open && !between);
    }

    void IToolRowEntry.SetCount(int current, int max) => AddSchedule(current, max);
    void IToolRowEntry.AddCount(int num) => AddSch(num);
    void IToolRowEntry.SetFill(float fill) => AddBar(fill);
}
