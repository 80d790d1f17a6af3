namespace Qinghe.Game;

/// <summary>The screens' captions: the same table as <see cref="Texts"/>.</summary>
public static class ScreenTexts
{
    public static string Get(string key) => Texts.Get(key);
}
