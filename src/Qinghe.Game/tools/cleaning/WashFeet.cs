using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The foot-washing overlay that runs before the first tool of every level: the tray brings a bath
/// ball, the player drags it into the basin, touches to lower the leg, and taps the drain.
/// Lives for the whole run on the UI and is hidden between washes.
/// </summary>
public sealed partial class WashFeet : Behaviour
{
    /// <summary>Animator state names of the tip sequence.</summary>
    public enum State { idle = 0, beginning = 1, discoloration = 2, interaction = 3, dischargewater = 4 }

    /// <summary>Within this distance of the basin (world units) the ball counts as dropped in.</summary>
    public const float DropDistance = 150f;
    /// <summary>Slide speed of the tray and the drain control, world units per second.</summary>
    public const float SlideSpeed = 1000f;
    public const float DrainSeconds = 2f;
    public const float TipDrainSeconds = 3f;

    /// <summary>Runs the washing; the action follows when it is done.</summary>
    public static Action<Action>? OnWashfeet { get => _onWashfeetSlot.Value; set => _onWashfeetSlot.Value = value; }
    private static readonly RuntimeSlot<Action<Action>?> _onWashfeetSlot = new();

    public Animator? _animator;
    public Action? FinishAction;
    /// <summary>The hint hand; states "idle", "tips", "drag", "click".</summary>
    public Animator? hand;
    public ImageDrap? ball;
    public WaitEndOfFrame wait = Wait.EndOfFrame;
    public List<Sprite> ball_skin = new();
    public Image? _ball;
    /// <summary>Water colour per ball look, same index as <see cref="ball_skin"/>.</summary>
    public List<Color> colors = new();
    public List<Image> water = new();
    public SceneObject? _tray;
    /// <summary>The drain control; state "change".</summary>
    public Animator? _open;
    public Node? startPos, endPos;
    public Animator? balldown;
    /// <summary>States "change", "end", "down".</summary>
    public Animator? waterchange;
    /// <summary>States "idle", "change".</summary>
    public Animator? _leg;
    public Button? click;
    public bool isClick;
    public int index;

    private AudioSource? _audio;

    protected override void Awake()
    {
        Runtime.Scenes.MarkSurviveLoad(SceneObject);
        _animator ??= GetBehaviour<Animator>();
        _audio = GetBehaviour<AudioSource>() ?? SceneObject.AddBehaviour<AudioSource>();
        OnWashfeet = OnWashFeet;
    }

    protected override void Start()
    {
        click?.onClick.AddListener(OnClick);
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (OnWashfeet == OnWashFeet) OnWashfeet = null;
    }

    /// <summary>Starts a wash from the beginning (a wash already running starts over).</summary>
    public void OnWashFeet(Action action)
    {
        StopAllRoutines();
        SceneObject.SetActive(true);
        FinishAction = action;
        StartRoutine(WashRoutine());
    }

    /// <summary>Plays the whole wash as one guided animation on the scene's own animator.</summary>
    public void ShowTip()
    {
        SetHandState("tips");
        StopAllRoutines();
        StartRoutine(OnShowTip());
    }

    /// <summary>Hides the overlay and hands control back.</summary>
    public void Finish()
    {
        SceneObject.SetActive(false);
        FinishAction?.Invoke();
    }

    /// <summary>Shows the hand playing "click", "drag" or "tips"; anything else hides it.</summary>
    public void SetHandState(string name)
    {
        if (hand is null) return;
        if (name is "click" or "drag" or "tips")
        {
            hand.SceneObject.SetActive(true);
            hand.Play(name);
            return;
        }
        hand.Play("idle");
        hand.SceneObject.SetActive(false);
    }

    /// <summary>The drain button: takes one press per wash and ends it through the drain.</summary>
    public void OnClick()
    {
        if (isClick) return;
        isClick = true;
        click?.onClick.RemoveAllListeners();
        StopAllRoutines();
        StartRoutine(doFinish());
    }

    private void Oninit()
    {
        // The rest poses are held at their ends, so nothing visibly snaps when a wash begins.
        _leg?.Play("idle", 1f);
        balldown?.Play("idle", 1f);
        waterchange?.Play("idle", 1f);
        _open?.Play("idle", 1f);
        SetHandState("idle");
        // A wash cut short by a restart must not leave the drain refusing its press, nor lying over the tray.
        isClick = false;
        if (_open is not null && startPos is not null) _open.Node.Position = startPos.Position;
        click?.onClick.AddListener(OnClick);
        SetBall();
        SetWater();
    }

    private void SetBall()
    {
        index = ball_skin.Count > 0 ? Runtime.Random.Range(0, ball_skin.Count) : 0;
        if (_ball is not null && index < ball_skin.Count) _ball.Sprite = ball_skin[index];
    }

    private void SetWater()
    {
        if (index >= colors.Count) return;
        // The water animator owns the alpha (the colour fades in as the ball dissolves).
        foreach (var image in water) image.Color = colors[index] with { A = image.Color.A };
    }

    // Until the game's sound player exists, the overlay plays its clips itself.
    private void PlaySound(AudioClip? clip, float cooltime)
    {
        if (clip is null || _audio is null) return;
        SoundMix.For(Runtime).PlayOneShot(_audio, clip);
    }
}
