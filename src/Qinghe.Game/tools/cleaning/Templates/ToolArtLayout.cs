using System.Numerics;
using System.Text.Json;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Where each tool picture's working point is: the "tools" section of the art layout, the tip in world
/// units from the picture's centre at scale 1. A tool without an entry works at its picture's centre.
/// </summary>
public sealed class ToolArtLayout
{
    private readonly Dictionary<string, Vector2> _tips = new(StringComparer.Ordinal);

    public Vector2 TipOf(ToolMode mode) => _tips.TryGetValue(mode.ToString(), out var tip) ? tip : Vector2.Zero;

    public static ToolArtLayout Read(Runtime runtime)
    {
        var layout = new ToolArtLayout();
        var text = runtime.Resources.LoadText(FootTemplates.LayoutAsset);
        if (text is null)
        {
            runtime.Log.Error($"The art layout {FootTemplates.LayoutAsset}.json is missing; tools work at their pictures' centres.");
            return layout;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("tools", out var tools)) return layout;
            foreach (var tool in tools.EnumerateObject())
            {
                if (!tool.Value.TryGetProperty("tip", out var tip) || tip.GetArrayLength() != 2) continue;
                layout._tips[tool.Name] = new Vector2(tip[0].GetSingle(), tip[1].GetSingle());
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            runtime.Log.Error($"The art layout {FootTemplates.LayoutAsset}.json has no readable tool tips: {e.Message}");
        }
        return layout;
    }
}
