namespace Qinghe.Engine;

/// <summary>Which clock an animator or clip player advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops while the time scale is 0.</summary>
    Normal,
    /// <summary>Real frame time, whatever the time scale (menus over a paused game).</summary>
    UnscaledTime,
}

/// <summary>A snapshot of an animator's current state: its name and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name; empty when nothing plays.</summary>
    public string Name { get; }
    /// <summary>Time in the state over its length: 1 at the end of the first pass, growing past it
    /// (a looping state at 2.5 is half-way through its third loop).</summary>
    public float NormalizedTime { get; }
    /// <summary>Same as <see cref="NormalizedTime"/>, under the name the game's scripts read.</summary>
    public float normalizedTime => NormalizedTime;
    /// <summary>The state's clip length in seconds.</summary>
    public float Length { get; }
    /// <summary>The state's speed.</summary>
    public float Speed { get; }
    /// <summary>Whether the state loops.</summary>
    public bool Loop { get; }

    /// <summary>True for the state's name, also written with its layer ("Base Layer.open").</summary>
    public bool IsName(string name) =>
        !string.IsNullOrEmpty(Name) && (name == Name || (name.Length == Name.Length + 11 && name.StartsWith("Base Layer.", StringComparison.Ordinal) && name.EndsWith(Name, StringComparison.Ordinal)));

    /// <inheritdoc/>
    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
