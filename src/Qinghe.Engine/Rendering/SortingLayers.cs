namespace Qinghe.Engine;

/// <summary>The sorting layers, drawn in this order: "Default", "Foot", "Tool", "UI".</summary>
public static class SortingLayers
{
    /// <summary>The sorting layers by index, drawn in this order.</summary>
    public static readonly IReadOnlyList<string> Names = ["Default", "Foot", "Tool", "UI"];

    /// <summary>The draw index of a layer name; unknown names sort as "Default".</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < Names.Count; i++) if (Names[i] == name) return i;
        return 0;
    }
}
