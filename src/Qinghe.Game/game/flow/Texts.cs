using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Every text a player reads comes from the localization table through here, by key. A new key goes
/// into Assets/Texts/Localization.json with both its Chinese and its English text.
/// </summary>
public static class Texts
{
    /// <summary>The current language of the run in use.</summary>
    public static string Language => Localization.Current?.Language ?? Localization.Chinese;

    /// <summary>The key's text in the current language.</summary>
    public static string Get(string key) => Localization.Current?.Get(key) ?? key;

    /// <summary>The key's text in the named language.</summary>
    public static string Get(string key, string language) => Localization.Current?.Get(key, language) ?? key;

    /// <summary>Shows the key's text on a label (or on a button's label) now and after every change of
    /// language; <paramref name="compose"/> builds the caption around the text.</summary>
    public static T Bind<T>(string key, T element, Func<string, string>? compose = null) where T : Behaviour
    {
        var label = element as Text ?? element.GetBehaviourInChildren<Text>(includeInactive: true);
        if (label is null)
        {
            element.Runtime.Log.Warning($"\"{element.Name}\" has no label to show \"{key}\" on.");
            return element;
        }
        var bound = label.GetBehaviour<LocalizedText>() ?? label.SceneObject.AddBehaviour<LocalizedText>();
        bound.key = key;
        bound.compose = compose;
        bound.label = label;
        Localization.Of(label.Runtime).Track(bound);
        bound.Refresh();
        return element;
    }
}
