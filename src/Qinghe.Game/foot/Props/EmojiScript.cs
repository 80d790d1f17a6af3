using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The bubble that shows how the foot feels. A face stays up 4 seconds and then hides; the same face
/// is ignored until 2 seconds after that (unless refreshed), so a tool that reports the same reaction
/// every frame does not restart the bubble; a different face shows at once.
/// </summary>
public sealed class EmojiScript : Behaviour
{
    public const float ShowSeconds = 4f;
    public const float BlockedSeconds = 2f;

    public static EmojiScript? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly RuntimeSlot<EmojiScript?> _instanceSlot = new();

    public Animator? ani;
    public List<EmojiSprite> emojiSprites = new();
    public Image? emojiImage;
    public Animation? emojoyAni;
    public SceneObject? emojiObj;
    public EmojiType etype;
    /// <summary>Ready: nothing is up or cooling down, so any face shows.</summary>
    public bool isCanShow = true;
    public bool isShow;
    public float hideTime = -BlockedSeconds;

    private bool _warnedEmpty;

    protected override void Start()
    {
        instance = this;
        ani = GetBehaviour<Animator>();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowEmoji(EmojiType type, bool isRefresh)
    {
        if (!isRefresh && type == etype && !isCanShow) return;
        etype = type;
        isCanShow = false;
        var entry = FaceOf(type) ?? (emojiSprites.Count > 0 ? emojiSprites[0] : null);
        if (entry is null && !_warnedEmpty)
        {
            _warnedEmpty = true;
            Log.Error($"The emoji bubble '{Name}' has no faces.");
        }
        ani ??= GetBehaviour<Animator>();
        if (ani is not null)
        {
            // A hide asked for in this same frame must not close the new face.
            ani.ResetTrigger("Hide");
            ani.SetTrigger("Enable");
        }
        if (emojiImage is not null && entry is not null) emojiImage.Sprite = entry.sprite;
        hideTime = ShowSeconds;
        isShow = true;
    }

    // A loop rather than Find with a lambda: the tools ask for a face every frame they hurt.
    private EmojiSprite? FaceOf(EmojiType type)
    {
        foreach (var e in emojiSprites)
            if (e.emojiType == type) return e;
        return null;
    }

    protected override void Update()
    {
        if (hideTime > -BlockedSeconds && !isCanShow) hideTime -= Time.DeltaTime;
        if (hideTime <= 0 && isShow)
        {
            isShow = false;
            ani?.SetTrigger("Hide");
        }
        if (hideTime <= -BlockedSeconds && !isCanShow) isCanShow = true;
    }
}
