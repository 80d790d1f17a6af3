using System.Collections;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>The first scene's start-up: 60 frames per second, a 2-second pause, then the game scene.</summary>
public sealed class Loading : Behaviour
{
    public const float WaitSeconds = 2f;

    /// <summary>The load in progress, once started.</summary>
    public SceneLoad? Load { get; private set; }

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        StartRoutine(LoadGame());
    }

    private IEnumerator LoadGame()
    {
        yield return Wait.Seconds(WaitSeconds);
        Load = Runtime.Scenes.LoadSceneAsync(QingheGame.GameScene);
        yield return Load;
    }
}
