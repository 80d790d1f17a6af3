using System.Numerics;

namespace Qinghe.Game;

/// <summary>The grinding machine: grinds the hard skin of the toes with its spinning burr. Its motor
/// sounds follow its three states and live with the machine.</summary>
public static class GrindingMachineTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.GrindingMachine,
        Template = GrindingMachineTemplate.Build,
        Look = new ToolLook { Speed = 8f, OrthographicSize = 7f, TranQu = new Vector3(0, 0, 24), ArtScale = 0.8f, Effect = WorkEffect.Dust },
        Art = ToolArt.Of(ToolMode.GrindingMachine, -1.082f, 1.489f),
        Gesture = "GrindingMachine",
    };
}
