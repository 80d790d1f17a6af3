namespace Qinghe.Game.StandIns;

/// <summary>The banner strip at the bottom of the screen, in virtual pixels.</summary>
public sealed class BannerView
{
    public static readonly string[] DislikeReasons = ["不感兴趣", "重复出现", "内容质量差"];

    private readonly ExpressAd _ad;

    internal BannerView(ExpressAd ad, float width, float height)
    {
        _ad = ad;
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }
    public string CodeId => _ad.Slot.CodeId;
    public bool IsOnScreen { get; internal set; }

    /// <summary>The player taps the banner.</summary>
    public void Click() => _ad.RaiseClicked();

    /// <summary>The player opens the dislike choices (the strip's close mark).</summary>
    public void OpenDislike() => _ad.RaiseDislikeShown();

    /// <summary>The player picks a dislike reason; the banner goes away.</summary>
    public void Dislike(int index = 0) => _ad.RaiseDislike(Math.Clamp(index, 0, DislikeReasons.Length - 1));

    /// <summary>The player closes the dislike choices without picking one.</summary>
    public void CancelDislike() => _ad.RaiseDislikeCancelled();
}
