namespace Qinghe.Engine;

/// <summary>The look of the immediate-mode GUI: plain boxes in the game's calm colours.</summary>
public sealed class GuiSkin
{
    public Color Box { get; set; } = new(0.14f, 0.26f, 0.24f, 0.75f);
    public Color Button { get; set; } = new(0.14f, 0.26f, 0.24f, 0.85f);
    public Color ButtonHover { get; set; } = new(0.22f, 0.38f, 0.34f, 0.9f);
    public Color ButtonPressed { get; set; } = new(0.5f, 0.8f, 0.69f, 0.95f);
    public Color ButtonDisabled { get; set; } = new(0.3f, 0.3f, 0.3f, 0.6f);
    public Color Field { get; set; } = new(0.05f, 0.1f, 0.09f, 0.85f);
    public Color FieldFocused { get; set; } = new(0.08f, 0.18f, 0.16f, 0.95f);
    public Color Text { get; set; } = Color.White;
    public Color TextDisabled { get; set; } = new(1, 1, 1, 0.5f);
    /// <summary>Text size of controls; 0 sizes it to the control's height.</summary>
    public float FontSize { get; set; }
    public float LabelFontSize { get; set; } = 28f;

    internal float SizeFor(RectF rect) => FontSize > 0 ? FontSize : Math.Clamp(rect.Height * 0.45f, 12f, 48f);
}
