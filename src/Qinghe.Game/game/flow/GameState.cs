namespace Qinghe.Game;

/// <summary>The game's top-level state.</summary>
public enum GameState
{
    Default = 0,
    Ready = 1,
    Start = 2,
    Playing = 3,
    End = 4,
}
