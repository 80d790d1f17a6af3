using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>Which font files the window draws with: the runtime's font provider's chain, the same files
/// the engine lays text out with. When the game set no provider, the system's fonts are found and set
/// as the provider, so layout and drawing still agree.</summary>
public static class FontFiles
{
    public static IReadOnlyList<string> For(Runtime runtime)
    {
        var provider = runtime.GetService<IFontProvider>();
        if (provider is null)
        {
            provider = SystemFontProvider.Discover(runtime.Log);
            runtime.SetService<IFontProvider>(provider);
        }
        return provider.FontFiles;
    }
}
