using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The reward arriving: coins fly from the after photo into the reward's counter one after another,
/// each landing with a clink and a bump of the counter. Only a show: the coins are credited when the
/// player leaves the end screen, as before.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const int Coins = 7;
    private const float Stagger = 0.09f, Flight = 0.5f;

    public Vector2 from = new(235, 470);
    public Vector2 to = new(-170, -296);
    /// <summary>What bumps when a coin lands.</summary>
    public Node? counter;
    private readonly List<Image> _coins = new();
    // one landing per coin, made once: the flight runs at every end screen
    private readonly List<Action> _landings = new();

    protected override void Awake()
    {
        for (int i = 0; i < Coins; i++)
        {
            var coin = UiKit.Picture(Node, $"FlyingCoin{i}", UiGlyphs.Coin(Runtime), new Vector2(84, 84));
            coin.SceneObject.SetActive(false);
            _coins.Add(coin);
            _landings.Add(() => Land(coin));
        }
    }

    /// <summary>Sends the coins on their way.</summary>
    public void Play()
    {
        for (int i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            var node = coin.Node;
            node.KillTweens();
            coin.SceneObject.SetActive(true);
            // Each leaves a little apart from the last, so they stream rather than move as one.
            var start = from + new Vector2(((i * 37) % 90) - 45, ((i * 53) % 70) - 35);
            node.LocalPosition = new Vector3(start, 0);
            node.LocalScale = new Vector3(0.01f, 0.01f, 1);
            float delay = i * Stagger;
            node.TweenScale(1f, 0.15f).SetDelay(delay).SetLink(coin.SceneObject).SetRecycle();
            node.TweenLocalMoveX(to.X, Flight).SetDelay(delay).SetEase(Ease.InOutQuad).SetLink(coin.SceneObject).SetRecycle();
            node.TweenLocalMoveY(to.Y, Flight).SetDelay(delay).SetEase(Ease.InBack).SetLink(coin.SceneObject)
                .OnComplete(_landings[i]).SetRecycle();
        }
    }

    private void Land(Image coin)
    {
        coin.SceneObject.SetActive(false);
        SourceBase.instance?.PlaySound(GameSounds.Shared.Get(GameSounds.Coin), 0f);
        if (counter is not { } c) return;
        c.KillTweens();
        c.LocalScale = new Vector3(1.12f, 1.12f, 1);
        c.TweenScale(1f, 0.12f).SetLink(c.SceneObject).SetRecycle();
    }
}
