namespace Qinghe.Game;

/// <summary>The foot's reactions; the names double as the face pictures' names.</summary>
public enum EmojiType
{
    idle = 0,
    comfortable = 1,
    pain = 2,
    anger = 3,
    sleepy = 4,
    tremble = 5,
    cry = 6,
    love = 7,
    itch = 8,
    laugh = 9,
    satisfy = 10,
}
