namespace Qinghe.Game;

/// <summary>The build's service configuration: which packages are used.</summary>
public sealed class SDKConfigData
{
    public string curPackageName = "";
    public SDKChannelType channelType;
    public List<SDKUnitState> allState = new();
}
