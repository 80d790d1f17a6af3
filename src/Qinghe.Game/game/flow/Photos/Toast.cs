using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A short line over the picture that says what just happened (where a photo went), then fades.</summary>
public sealed class Toast : Behaviour
{
    public const float Seconds = 3f;
    public Text? label;
    public SceneObject? card;
    private float _left;

    public static void Show(Runtime runtime, string message)
    {
        var toast = runtime.FindBehaviour<Toast>(includeInactive: true);
        if (toast is null) { runtime.Log.Info(message); return; }
        if (toast.label is not null) toast.label.Content = message;
        toast.card?.SetActive(true);
        toast._left = Seconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) card?.SetActive(false);
    }
}
