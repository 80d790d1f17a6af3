using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Puts the washing overlay into the first scene, where the behaviours that live for the whole run are made.</summary>
public static class WashingInstaller
{
    public static void Install()
    {
        // Installed once per process however many runtimes start (tests start many).
        GameScenes.BuildingFirstScene -= Build;
        GameScenes.BuildingFirstScene += Build;
    }

    private static void Build(Runtime runtime) => WashFeetTemplate.Build(runtime);
}
