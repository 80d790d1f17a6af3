using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The end of a level: the before and after photos, the coins earned (tripled for a video), the
/// progress towards the next video tool and, when it is full, the offer of that tool. Leaving pays the
/// coins, decides the pending unlock and loads the next level.
/// </summary>
public sealed class EndUI : UIBase
{
    public const float ProgressStep = 0.015f;
    public const float ToolVideoPause = 2.5f;

    public Animator? ani;
    public Button? NextBut;
    public Button? VideoBut;
    /// <summary>The button that triples the coins for a video.</summary>
    public Button? CoinVideoBut;
    public Image? beforeImg, afterImg;
    public Image? fillAmountImg;
    public Image? fillAmountToolImg;
    public Image? unlockToolImg;
    public Text? fillAmountText;
    public Text? earnCoins, earnCoins1;
    public int getCoins;
    public SceneObject? unlockTool;
    public SceneObject? GetTool;
    /// <summary>The reward row, which pops in when the screen shows.</summary>
    public Node? rewardNode;

    private ToolInfo? _videoTool;
    private bool _videoToolDecided;
    private bool _leaving;
    private bool _listening;

    /// <summary>True once one of the three exits has been taken; the screen then ignores its buttons.</summary>
    public bool IsLeaving => _leaving;

    protected override void Start()
    {
        if (!_listening)
        {
            VideoBut?.onClick.AddListener(ClickVideoBtn);
            NextBut?.onClick.AddListener(OnClickNextBut);
            _listening = true;
        }
        ani = GetTool?.GetBehaviour<Animator>();
    }

    public override void ShowUIActive()
    {
        base.ShowUIActive();
        MusicBase.instance?.Celebrate();
        GetTool?.SetActive(false);
        _leaving = false;
        _videoToolDecided = false;
        var levels = LevelManager.instance;
        _videoTool = levels?.GetNextVideoUnclockTool();
        if (_videoTool is { } tool && levels is not null)
        {
            int p = (int)tool.UnlockProgress;
            unlockTool?.SetActive(true);
            SetUnlock(p + GameData.AddToolProgress, p);
            if (fillAmountToolImg is not null) fillAmountToolImg.Sprite = tool.UnclockSprite;
            if (unlockToolImg is not null) unlockToolImg.Sprite = tool.ToolBoxSprite;
            // The coloured picture fills up over the silhouette.
            if (fillAmountImg is not null && fillAmountImg.Type == ImageType.Filled && fillAmountImg.FillMethod == FillMethod.Vertical)
                fillAmountImg.Sprite = tool.ToolBoxSprite;
            levels.AddToolUnclockProgress(GameData.AddToolProgress);
        }
        else
        {
            unlockTool?.SetActive(false);
            NextBut?.SceneObject.SetActive(true);
        }
        SetEarnCoins(0);
        playedLevel = GameData.LevelNum;
        GameData.LevelNum += 1;
        Screenshot.CameraScreenshot?.Invoke(Screenshot.PhotoRect, bytes => SetImg(TimeAxis.after, bytes));
        if (SDKBinding.HasInstance) SDKBinding.Instance.HideBanner();
        PopIn(rewardNode);
        coinFlight?.Play();
    }

    /// <summary>The level this screen ends, as its game screen showed it.</summary>
    public int playedLevel;
    /// <summary>The photos as they came, for saving.</summary>
    public byte[]? beforePng, afterPng;

    /// <summary>The coins that fly into the reward when the screen comes up.</summary>
    public CoinFlight? coinFlight;

    public void SetEarnCoins(int n)
    {
        if (n == 0) n = Runtime.Random.Range(150, 200);
        getCoins = n;
        if (earnCoins is not null) earnCoins.Content = "$" + n;
        if (earnCoins1 is not null) earnCoins1.Content = "$" + 3 * n;
    }

    /// <summary>A comparison photo from PNG bytes: the after photo at 512, the before photo at 256.</summary>
    public void SetImg(TimeAxis axis, byte[] picture)
    {
        // Kept for the photo the player may save.
        if (axis == TimeAxis.after) afterPng = picture;
        else beforePng = picture;
        if (axis == TimeAxis.after) PhotoExport.Of(Runtime)?.OnAfterPhoto(this);
        switch (axis)
        {
            case TimeAxis.after:
                if (Screenshot.ConversionSprite(picture, 512, 512) is { } after && afterImg is not null) afterImg.Sprite = after;
                break;
            case TimeAxis.before:
                if (Screenshot.ConversionSprite(picture, 256, 256) is { } before && beforeImg is not null) beforeImg.Sprite = before;
                break;
        }
    }

    /// <summary>Animates the progress from <paramref name="start"/> to <paramref name="end"/> percent (at most 100).</summary>
    public void SetUnlock(float end, float start)
    {
        if (fillAmountImg is null || fillAmountText is null) return;
        float target = start < 0 ? 0 : MathF.Min(end, 100);
        StartRoutine(Increasing(start, target));
    }

    private IEnumerator Increasing(float start, float target)
    {
        var panel = unlockTool?.GetBehaviour<Animator>();
        panel?.SetTrigger("Enable");
        int said = int.MinValue;
        for (float i = 0; i < 1; i += ProgressStep)
        {
            int shown = (int)MathF.Ceiling(start + (target - start) * i);
            if (fillAmountImg is not null) fillAmountImg.FillAmount = shown / 100f;
            // Written only when the number changes, from labels made once.
            if (fillAmountText is not null && shown != said) fillAmountText.Content = PercentLabel(shown);
            said = shown;
            yield return Wait.EndOfFrame;
        }
        panel?.SetTrigger("Disable");
        if (target == 100)
        {
            GetTool?.SetActive(true);
            PopIn(GetTool?.Node);
            yield return Wait.Seconds(1f);
            unlockTool?.SetActive(false);
        }
        yield return Wait.Seconds(1f);
        NextBut?.SceneObject.SetActive(true);
    }

    private static readonly string[] PercentLabels = Enumerable.Range(0, 101).Select(n => n + "%").ToArray();

    private static string PercentLabel(int percent) => percent is >= 0 and <= 100 ? PercentLabels[percent] : percent + "%";

    public void SetCoins(int k) => GameData.UpdateCoin(k * getCoins);

    /// <summary>On to the next level.</summary>
    public override void ClickMainBtn() => LevelManager.instance?.NextLevel();

    /// <summary>Leave with the coins as they are; a tool on offer and not taken is skipped.</summary>
    public void OnClickNextBut()
    {
        if (_leaving) return;
        _leaving = true;
        SetCoins(1);
        if (GetTool is { ActiveSelf: true })
        {
            if (!_videoToolDecided) DecideVideoTool(false);
        }
        else LevelManager.instance?.SetToolUnlock(true);
        ClickMainBtn();
        if (AdPacing.IsDue(Runtime) && GameData.LevelNum > 3)
        {
            if (SDKBinding.HasInstance) SDKBinding.Instance.PlayInter(null);
            AdPacing.PushBack(Runtime);
            Log.Info("播放旧版广告");
        }
    }

    /// <summary>Watch a video for the offered tool.</summary>
    public void ClickVideoBtn()
    {
        if (_leaving) return;
        // No advert to show counts as a video that did not finish.
        if (!PlayVideo(VideoCallBack)) VideoCallBack(false);
    }

    public void VideoCallBack(bool success)
    {
        if (_leaving || IsDestroyed) return;
        DecideVideoTool(success);
        if (!success) return;
        _leaving = true;
        NextBut?.SceneObject.SetActive(false);
        SetCoins(3);
        ani ??= GetTool?.GetBehaviour<Animator>();
        ani?.SetTrigger("ShowGetTool");
        Invoke(nameof(ClickMainBtn), ToolVideoPause);
    }

    /// <summary>Watch a video for three times the coins.</summary>
    public void OnClickVideo()
    {
        if (_leaving) return;
        PlayVideo(success =>
        {
            if (!success || _leaving || IsDestroyed) return;
            _leaving = true;
            SetCoins(3);
            ClickMainBtn();
        });
    }

    // The tool this screen showed is the one decided, also when the player watches again after a failed
    // video (the first failure skipped it, so the next video target would be another tool).
    private void DecideVideoTool(bool unlock)
    {
        _videoToolDecided = true;
        if (_videoTool is { } tool) tool.SetUnclock(unlock);
        else LevelManager.instance?.SetVideoToolUnlock(unlock);
    }

    private static bool PlayVideo(Action<bool> callback) =>
        SDKBinding.HasInstance && SDKBinding.Instance.PlayVideo(callback);

    private static void PopIn(Node? node)
    {
        if (node is null || !node.SceneObject.ActiveInHierarchy) return;
        node.KillTweens();
        node.LocalScale = new Vector3(0.7f, 0.7f, 1);
        node.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetLink(node.SceneObject).SetRecycle();
    }
}
