using static Qinghe.Game.FootEnum;

namespace Qinghe.Game;

/// <summary>Which symptoms each tool mode reveals when it starts (the "ToolPairing" asset).</summary>
public sealed class ToolPairing
{
    public List<ToolSymptom> toolPairing { get; set; } = new();
}

public sealed class ToolSymptom
{
    public ToolMode tool { get; set; }
    public List<SymptomStructure> symptoms { get; set; } = new();
}

public sealed class SymptomStructure
{
    public Symptom symptom { get; set; }
    public ToesSymptom toesSymptom { get; set; }
    public InstepSymptom instepSymptom { get; set; }
    /// <summary>Kept in the asset; the caller's flag decides.</summary>
    public bool show { get; set; }
}
