using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Puts the washing overlay into the first scene, where the behaviours that live for the whole run are made.</summary>
public static class WashingInstaller
{
    public static void Install(Runtime runtime) => GameSceneBuilders.Of(runtime).AddToFirstScene(Build);

    private static void Build(Runtime runtime) => WashFeetTemplate.Build(runtime);
}
