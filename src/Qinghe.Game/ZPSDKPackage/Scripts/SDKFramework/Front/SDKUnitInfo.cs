namespace Qinghe.Game;

/// <summary>What a service package says about itself; handed to its manager at start.</summary>
public sealed class SDKUnitInfo
{
    public string version = "";
}
