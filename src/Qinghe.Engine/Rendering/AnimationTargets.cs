namespace Qinghe.Engine;

/// <summary>Anything with a tint that tweens and animation tracks can fade or colour
/// (sprite renderers, UI images, text labels).</summary>
public interface ITintable
{
    /// <summary>The tint, multiplied into what is drawn.</summary>
    Color Color { get; set; }
}

/// <summary>Anything showing a sprite that an animation track can swap (sprite renderers, UI images).</summary>
public interface ISpriteHolder
{
    /// <summary>The sprite shown.</summary>
    Sprite? Sprite { get; set; }
}
