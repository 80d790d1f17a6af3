using System.Globalization;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A group of objects shown together on a card (one group per section: its name).</summary>
public sealed class storeLabel
{
    public List<SceneObject> objects = new();
}

/// <summary>One card of the store screen: the section's picture and name, its level, and the price
/// of the next level, a free video offer, or "MAX".</summary>
public sealed class StoreItem : Behaviour
{
    public const string PressedClip = "Pressed";
    public const string VideoPlacement = "奖励_商店装饰升级";

    public int StoreId;
    public bool isVideo;
    public SceneObject? NotObj, CanObj, VideoObj;
    public Text? txt_Level, txt_Money;
    public Image? image_Sprite;
    public List<storeLabel> StoreLabel = new();
    public List<Sprite?> StoreSprite = new();
    public float money;
    public bool isCanClcik;
    public Animation? pressedAni;

    public void Init(Section section)
    {
        pressedAni = GetBehaviour<Animation>();
        NotObj?.SetActive(false);
        CanObj?.SetActive(false);
        VideoObj?.SetActive(false);
        int shownLevel = section.level + 1;
        if (txt_Level is not null) Texts.Bind("level", txt_Level, t => t + " " + shownLevel);
        if (image_Sprite is not null && StoreId >= 0 && StoreId < StoreSprite.Count) image_Sprite.Sprite = StoreSprite[StoreId];
        for (int i = 0; i < StoreLabel.Count; i++)
            foreach (var obj in StoreLabel[i].objects) obj.SetActive(i == StoreId);

        if (Runtime.Random.Range(0, 10) == 0 && !section.IsLastLevel && Runtime.Settings.GetInt(VideoKey(StoreId), 0) == 0) isVideo = true;
        if (isVideo)
        {
            VideoObj?.SetActive(true);
            SetMoney("FREE");
            isCanClcik = true;
            return;
        }
        if (section.NextPrice is float price)
        {
            money = price;
            isCanClcik = money <= GameData.CoinFloat;
            (isCanClcik ? CanObj : NotObj)?.SetActive(true);
            SetMoney("$ " + money.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            NotObj?.SetActive(true);
            isCanClcik = false;
            SetMoney("MAX");
        }
    }

    public static string VideoKey(int id) => id + "PlayVideo";

    private void SetMoney(string text)
    {
        if (txt_Money is not null) txt_Money.Content = text;
    }

    /// <summary>The card's button: watch the video, or buy.</summary>
    public void Click()
    {
        if (!isCanClcik) return;
        string name, suffix;
        if (isVideo)
        {
            name = "视频升级";
            suffix = "VideoBtn";
            if (!SDKBinding.HasInstance || !SDKBinding.Instance.PlayVideo(CallBack, VideoPlacement)) Log.Warning("No video to show for the store upgrade.");
        }
        else
        {
            name = "升级";
            suffix = "Btn";
            LevelManager.instance?.storeFront?.ClickUpgradeStore(StoreId, false);
            pressedAni?.Play(PressedClip);
        }
        if (SDKBinding.HasInstance)
            SDKBinding.Instance.Analystic_EventCount("kirabo_game_buttonclick", new Dictionary<string, object?>
            {
                ["buttontype"] = "商店页btn",
                ["buttonname"] = name,
                ["buttonid"] = "ClickStoreUpgrade" + StoreId + suffix,
            });
    }

    /// <summary>The video's answer: a watched video upgrades the section for free, once per section.</summary>
    public void CallBack(bool success)
    {
        if (!success || IsDestroyed) return;
        pressedAni?.Play(PressedClip);
        AdPacing.PushBack(Runtime);
        isVideo = false;
        // Stored before the upgrade: the upgrade refreshes this card, which must not offer the video again.
        Runtime.Settings.SetInt(VideoKey(StoreId), 1);
        LevelManager.instance?.storeFront?.ClickUpgradeStore(StoreId, true);
    }
}
