namespace Qinghe.Engine;

/// <summary>The tints a control multiplies into its target graphic in each state.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>White at rest, a touch darker under the pointer, darker pressed, half clear disabled.</summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 1f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

#pragma warning disable CS1591 // the values are the ones the summary names
/// <summary>How a control shows its state: not at all, or by tinting its target graphic.</summary>
public enum SelectableTransition { None, ColorTint }
#pragma warning restore CS1591
