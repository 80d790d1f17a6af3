using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Keeps a label in the current language: its text is the key's text, optionally composed
/// into a longer caption ("Level" + " 3").</summary>
public sealed class LocalizedText : Behaviour
{
    public string key = "";
    public Func<string, string>? compose;
    public Text? label;

    public void Refresh()
    {
        if (label is null || label.IsDestroyed) return;
        string text = Localization.Of(Runtime).Get(key);
        label.Content = compose is null ? text : compose(text);
    }
}
