namespace Qinghe.Game;

/// <summary>What painting a pixel does.</summary>
public enum SmearMode
{
    /// <summary>The pixel becomes transparent (erasing).</summary>
    Hide = 0,
    /// <summary>The pixel gets its stored colour back (revealing).</summary>
    Fill = 1,
}
