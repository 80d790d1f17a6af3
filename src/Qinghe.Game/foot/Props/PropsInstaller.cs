using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Registers the props' templates and puts the photo camera and the emoji bubble into the
/// scene "Game".</summary>
public static class PropsInstaller
{
    public static void Install(Runtime runtime)
    {
        runtime.Resources.RegisterTemplate(Dandruff.ItemTemplate, DandruffItem.Build);
        GameSceneBuilders.Of(runtime).AddToGameScene(BuildGameScene);
    }

    private static void BuildGameScene(Runtime runtime)
    {
        Screenshot.CreateCamera(runtime);
        if (runtime.FindBehaviour<EmojiScript>(includeInactive: true) is null && runtime.FindObject("UIRoot") is { } ui)
            EmojiBubble.Create(ui.Node);
    }
}
