using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One face of the emoji bubble's table.</summary>
public sealed class EmojiSprite
{
    public EmojiType emojiType;
    public Sprite? sprite;
    public string EmojiAniString = "";
}
