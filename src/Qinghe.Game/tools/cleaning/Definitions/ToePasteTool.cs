using System.Numerics;

namespace Qinghe.Game;

/// <summary>The toe paste: spread on each toe's hair strip in turn, which is then pulled off as a page.</summary>
public static class ToePasteTool
{
    public static readonly ToolDefinition Definition = new()
    {
        Mode = ToolMode.ToePaste,
        Template = ToolTemplates.Build,
        Look = new ToolLook
        {
            Speed = 6.8f, OrthographicSize = 13f, TranQu = new Vector3(0, 0, 26), IsUseToe = true,
            ArtScale = 0.7f, RangeDiameter = 0.55f, Effect = WorkEffect.Paste,
        },
        Paint = new PaintToolLook { SmearMode = SmearMode.Fill, BrushWidth = 48, BrushHeight = 40, Targets = PaintTargets.Strips },
        // per strip
        Rules = new ToolRules { CompleteSchedule = 0.85f },
        WorkSounds = [new WorkSound("Smear", 0.5f, WorkSoundWhen.Painted)],
        Art = ToolArt.Of(ToolMode.ToePaste, -0.85f, 1.472f),
        Gesture = "ToePaste",
    };
}
