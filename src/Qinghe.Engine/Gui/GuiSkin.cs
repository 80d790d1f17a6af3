namespace Qinghe.Engine;

/// <summary>The look of the immediate-mode GUI: plain boxes in the game's calm colours.</summary>
public sealed class GuiSkin
{
    /// <summary>The backing of a box.</summary>
    public Color Box { get; set; } = new(0.14f, 0.26f, 0.24f, 0.75f);
    /// <summary>A button at rest.</summary>
    public Color Button { get; set; } = new(0.14f, 0.26f, 0.24f, 0.85f);
    /// <summary>A button under the pointer.</summary>
    public Color ButtonHover { get; set; } = new(0.22f, 0.38f, 0.34f, 0.9f);
    /// <summary>A button held down.</summary>
    public Color ButtonPressed { get; set; } = new(0.5f, 0.8f, 0.69f, 0.95f);
    /// <summary>A button that takes no input.</summary>
    public Color ButtonDisabled { get; set; } = new(0.3f, 0.3f, 0.3f, 0.6f);
    /// <summary>A text field.</summary>
    public Color Field { get; set; } = new(0.05f, 0.1f, 0.09f, 0.85f);
    /// <summary>A text field with the keyboard.</summary>
    public Color FieldFocused { get; set; } = new(0.08f, 0.18f, 0.16f, 0.95f);
    /// <summary>Text.</summary>
    public Color Text { get; set; } = Color.White;
    /// <summary>Text of a control that takes no input.</summary>
    public Color TextDisabled { get; set; } = new(1, 1, 1, 0.5f);
    /// <summary>Text size of controls; 0 sizes it to the control's height.</summary>
    public float FontSize { get; set; }
    /// <summary>The size of labels and captions in pixels.</summary>
    public float LabelFontSize { get; set; } = 28f;

    internal float SizeFor(RectF rect) => FontSize > 0 ? FontSize : Math.Clamp(rect.Height * 0.45f, 12f, 48f);
}
