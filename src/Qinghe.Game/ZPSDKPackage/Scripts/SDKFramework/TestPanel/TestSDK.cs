/*
 * Draws a grid of immediate-mode buttons that call SDKBinding by hand, with results going to the
 * log or to a text label. Awake resets the flags and makes the label if none was assigned, then
 * Start sizes the grid from the screen width. Every GUI pass runs OnGui, which places each button
 * through Cell and acts on a press straight away. The layout numbers and flags are static, so
 * other code can read or change them without holding the panel.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The developer's panel over the game: a grid of buttons that call the services front by hand and
/// a label with their results. Made when the host is started with --dev-panel.
/// </summary>
public sealed class TestSDK : Singleton<TestSDK>, IGuiHandler
{
    public const string DevPanelArgument = "--dev-panel";

    /// <summary>
    /// The share of the screen width that the whole grid is scaled by. Start reads it once, so a
    /// later change does not move the buttons unless the other sizes are worked out again.
    /// </summary>
    public static float coef { get => _coefSlot.Value; set => _coefSlot.Value = value; }
    private static readonly RuntimeSlot<float> _coefSlot = new(() => 0.04f);
    /// <summary>
    /// This and the sizes and gaps below are starting values only; Start overwrites them from the
    /// screen width.
    /// </summary>
    public static float startPos_x { get => _startPos_xSlot.Value; set => _startPos_xSlot.Value = value; }
    private static readonly RuntimeSlot<float> _startPos_xSlot = new(() => 50);
    public static float startPos_y { get => _startPos_ySlot.Value; set => _startPos_ySlot.Value = value; }
    private static readonly RuntimeSlot<float> _startPos_ySlot = new(() => 50);
    public static float buttonSize_Width { get => _buttonSize_WidthSlot.Value; set => _buttonSize_WidthSlot.Value = value; }
    private static readonly RuntimeSlot<float> _buttonSize_WidthSlot = new(() => 150);
    public static float buttonSize_Height { get => _buttonSize_HeightSlot.Value; set => _buttonSize_HeightSlot.Value = value; }
    private static readonly RuntimeSlot<float> _buttonSize_HeightSlot = new(() => 90);
    public static float interval_x { get => _interval_xSlot.Value; set => _interval_xSlot.Value = value; }
    private static readonly RuntimeSlot<float> _interval_xSlot = new(() => 20);
    public static float interval_y { get => _interval_ySlot.Value; set => _interval_ySlot.Value = value; }
    private static readonly RuntimeSlot<float> _interval_ySlot = new(() => 20);

    /// <summary>
    /// Opens and closes the grid; while it is false only the toggle button is drawn.
    /// </summary>
    public static bool TEST { get => _testSlot.Value; set => _testSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _testSlot = new();
    /// <summary>
    /// Hides everything, the toggle included, so the panel itself offers no way back. It is cleared
    /// by the next Awake or by other code.
    /// </summary>
    public static bool HIDE { get => _hideSlot.Value; set => _hideSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _hideSlot = new();
    public static bool SKIP_ADS { get => _skipAdsSlot.Value; set => _skipAdsSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _skipAdsSlot = new();
    public static bool USE_SDK_LOG { get => _useSdkLogSlot.Value; set => _useSdkLogSlot.Value = value; }
    private static readonly RuntimeSlot<bool> _useSdkLogSlot = new();

    /// <summary>Set by a host to show the panel whatever its command line.</summary>
    public static bool ShowDevPanel { get; set; }

    public Text? logLabel;
    public string BannerWidth = "", BannerHeight = "", BannerPosx = "", BannerPosy = "";

    /// <summary>Whether this run asked for the panel.</summary>
    public static bool IsRequested(Runtime runtime) => ShowDevPanel || runtime.Options.Arguments.Contains(DevPanelArgument);

    /// <summary>The label's text (also when there is no label widget).</summary>
    public string LogText { get; private set; } = "";

    protected override void Awake()
    {
        // The flags belong to one run.
        TEST = HIDE = SKIP_ADS = USE_SDK_LOG = false;
        // A label assigned beforehand is kept. Otherwise one is made on a canvas of order 2000,
        // above the ad overlay (900) and the privacy dialog (1000), and it survives scene loads.
        if (logLabel is null)
        {
            var canvas = UIObjects.CreateCanvas(Runtime, "TestSDKLog", 2000);
            Runtime.Scenes.MarkSurviveLoad(canvas.SceneObject);
            logLabel = UIObjects.CreateText(canvas.Node, "logLabel", "", 28);
            logLabel.Rect.SetAnchored(new Vector2(1040, 160), new Vector2(20, 180), Vector2.Zero);
            logLabel.Color = Color.FromHex("#23423c");
        }
    }

    protected override void Start()
    {
        int w = Runtime.Input.ScreenWidth, h = Runtime.Input.ScreenHeight;
        // All sizes come from the width, so the grid keeps its proportions. With coef 0.04 and a
        // width of 1000, the margin is 40, a button is 80 by 48 and the gaps are 16. Column 9 then
        // ends at 40 + 96 * 9 + 80 = 984, just inside the screen.
        startPos_x = startPos_y = coef * w;
        buttonSize_Width = 2 * w * coef;
        buttonSize_Height = 1.2f * w * coef;
        interval_x = interval_y = 0.4f * w * coef;
        string size = "屏幕宽高：x：" + w + "y:" + h;
        Log.Info(size);
        SetLog(size);
        // A height of zero is logged as 0 instead of dividing by it.
        Log.Info("屏幕比" + (h == 0 ? 0 : w / h));
    }

    /// <summary>The rectangle of the button at a row and column (GUI pixels, top-left origin).</summary>
    public static RectF Cell(int row, int column) =>
        new(startPos_x + (interval_x + buttonSize_Width) * column, startPos_y + (interval_y + buttonSize_Height) * row, buttonSize_Width, buttonSize_Height);

    /// <summary>
    /// LogText is set first and always, so the last result can be read even without a label widget.
    /// </summary>
    private void SetLog(string text)
    {
        LogText = text;
        if (logLabel is not null) logLabel.Content = text;
    }

    /// <summary>
    /// Writes a call's immediate true or false to the log at error level; the label is not touched.
    /// </summary>
    private void Flag(bool result) => Log.Error(result.ToString());

    public void OnGui()
    {
        if (HIDE) return;
        // Drawn before the TEST check, because this button is what turns the rest of the grid on
        // and off.
        if (Gui.Button(Cell(0, 9), "测试")) TEST = !TEST;
        if (!TEST) return;

        // The rest of this pass is still drawn after the press; the panel disappears from the next
        // one.
        if (Gui.Button(Cell(1, 9), "隐藏")) HIDE = true;
        if (Gui.Button(Cell(2, 9), "跳过广告")) SKIP_ADS = !SKIP_ADS;
        if (Gui.Button(Cell(3, 9), "日志")) USE_SDK_LOG = !USE_SDK_LOG;

        var front = SDKBinding.Instance;
        if (Gui.Button(Cell(0, 0), "视频")) Flag(front.PlayVideo(_ => { }));
        if (Gui.Button(Cell(0, 1), "插屏")) Flag(front.PlayInter(_ => { }));
        if (Gui.Button(Cell(0, 2), "显示banner")) Flag(front.ShowBanner());
        if (Gui.Button(Cell(0, 3), "隐藏banner")) front.HideBanner();
        if (Gui.Button(Cell(0, 4), "Feedback")) Flag(front.ShowFeedback());
        Gui.Button(Cell(0, 5), "支付测试");

        // The button call stands first so that it is drawn on every pass, and AlreadyReview is
        // asked only on a press. Flag logs whether the request was accepted, while the callback
        // reports the outcome in the log and on the label.
        if (Gui.Button(Cell(1, 0), "评论") && !front.AlreadyReview())
            Flag(front.Review(ok =>
            {
                string text = ok ? "评论成功" : "评论失败";
                Log.Error(text);
                SetLog(text);
            }));
        if (Gui.Button(Cell(1, 1), "Umeng")) Flag(front.Analystic_PlayerLevel(1));
        if (Gui.Button(Cell(1, 2), "Share")) Flag(front.Share(ShareContentType.LocalImage, _ => { }));
        if (Gui.Button(Cell(1, 3), "LeaderBoard")) Flag(front.ShowLeaderBoard());

        if (Gui.Button(Cell(2, 0), "Show FB Banner")) Flag(front.ShowBanner());
        if (Gui.Button(Cell(2, 1), "Hide FB Banner")) front.HideBanner();

        // The reply's text goes to the label whatever the first value says, as that value is
        // ignored.
        if (Gui.Button(Cell(3, 0), "GetServerTime")) front.GetServerTime((_, text) => SetLog(text));
        if (Gui.Button(Cell(3, 2), "UpRank")) front.uploadScore("DEBUG", 1, 11.2f);
        if (Gui.Button(Cell(3, 3), "TodayRank")) front.todayRankInfo((_, text) => SetLog(text));
        Gui.Button(Cell(3, 4), "showdialog"); // a phone helper class; there is none here

        if (Gui.Button(Cell(4, 1), "UploadImage")) UploadTestImage();
        Gui.Button(Cell(4, 2), "测试统计");
        Gui.Button(Cell(4, 3), "广告权限请求"); // a phone helper class; there is none here
        Gui.Button(Cell(4, 4), "A/BTest");

        // Four text boxes share row 5. Their width is fixed at 80, but the gap follows the screen:
        // with a gap of 16 they start 0, 96, 192 and 288 to the right of the cell.
        var field = Cell(5, 0);
        var width = 80f;
        // An immediate-mode field keeps no text itself, so the returned string is stored and
        // passed in again on the next pass.
        BannerWidth = Gui.TextField(new RectF(field.X, field.Y, width, field.Height), BannerWidth);
        BannerHeight = Gui.TextField(new RectF(field.X + (width + interval_x), field.Y, width, field.Height), BannerHeight);
        BannerPosx = Gui.TextField(new RectF(field.X + 2 * (width + interval_x), field.Y, width, field.Height), BannerPosx);
        BannerPosy = Gui.TextField(new RectF(field.X + 3 * (width + interval_x), field.Y, width, field.Height), BannerPosy);
    }

    private void UploadTestImage()
    {
        // The runtime is taken now and captured, so the reply handler need not go through this
        // behaviour later. The reply is moved to the main thread before it is logged.
        var runtime = Runtime;
        string path = Path.Combine(runtime.PersistentDataPath, SDKData.UPLOAD_TEST_IMAGE);
        HttpUtils.AsyncUploadFile(SDKData.UPLOAD_TEST_URL, path, "aaaa.jpg", reply =>
            ServiceThreads.ToMainThread(runtime, () => Log.Info("result:" + reply)));
    }
}
