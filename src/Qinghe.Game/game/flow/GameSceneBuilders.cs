using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The set-up steps one runtime runs after building each of the game's two scenes, in the order the
/// installers added them. Owned by the runtime, so what one run installs never reaches another.
/// </summary>
public sealed class GameSceneBuilders
{
    private readonly List<Action<Runtime>> _firstScene = new();
    private readonly List<Action<Runtime>> _gameScene = new();

    /// <summary>Extra set-up for the first scene (the behaviours that live for the whole run).</summary>
    public IReadOnlyList<Action<Runtime>> FirstScene => _firstScene;

    /// <summary>Extra set-up for the scene "Game" (screens, capture camera, tool box).</summary>
    public IReadOnlyList<Action<Runtime>> GameScene => _gameScene;

    /// <summary>Adds a step to the first scene; a step already there is not added twice (installing twice
    /// makes one of everything).</summary>
    public void AddToFirstScene(Action<Runtime> step) => AddOnce(_firstScene, step);

    /// <summary>Adds a step to the scene "Game", once.</summary>
    public void AddToGameScene(Action<Runtime> step) => AddOnce(_gameScene, step);

    private static void AddOnce(List<Action<Runtime>> steps, Action<Runtime> step)
    {
        if (!steps.Contains(step)) steps.Add(step);
    }

    /// <summary>The runtime's builders, made on first use.</summary>
    public static GameSceneBuilders Of(Runtime runtime)
    {
        var builders = runtime.GetService<GameSceneBuilders>();
        if (builders is null)
        {
            builders = new GameSceneBuilders();
            runtime.SetService(builders);
        }
        return builders;
    }

    internal static void Run(Runtime runtime, IReadOnlyList<Action<Runtime>> steps)
    {
        foreach (var step in steps.ToArray()) step(runtime);
    }
}
