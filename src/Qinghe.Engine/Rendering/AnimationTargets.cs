namespace Qinghe.Engine;

/// <summary>Anything with a tint that tweens and animation tracks can fade or colour
/// (sprite renderers, UI images, text labels).</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>Anything showing a sprite that an animation track can swap (sprite renderers, UI images).</summary>
public interface ISpriteHolder
{
    Sprite? Sprite { get; set; }
}
