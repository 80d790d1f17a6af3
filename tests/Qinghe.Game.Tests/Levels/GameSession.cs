using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

internal enum SessionInstall { Game, Engine, Nothing }

/// <summary>What a test's game is made of; the defaults are the shipped game with its own assets.</summary>
internal sealed record GameSessionOptions
{
    public int Seed { get; init; } = 7;
    public string? DataFolder { get; init; }
    /// <summary>What is installed before the test takes over: the game (scenes, templates, tools), only the
    /// engine's systems, or nothing (the test installs what it needs).</summary>
    public SessionInstall Install { get; init; } = SessionInstall.Game;
    /// <summary>Whether the game's asset folder is a root (an engine-only scene may do without).</summary>
    public bool Assets { get; init; } = true;
    public IReadOnlyList<string> ExtraAssetRoots { get; init; } = [];
    /// <summary>Level lists written by the test; the shipped ones when both are null.</summary>
    public string? FootList { get; init; }
    public string? Reserve { get; init; }
    public bool Headless { get; init; } = true;
    public SystemLanguage? Language { get; init; }
    public string[] Arguments { get; init; } = [];
    /// <summary>No font files: text lays out without glyphs (the fast runs that never look at text).</summary>
    public bool NoFonts { get; init; }
    /// <summary>Runs before the game is installed (services the game picks up at install).</summary>
    public Action<Runtime>? BeforeInstall { get; init; }
    /// <summary>Runs after the game and the levels are installed, before the first scene.</summary>
    public Action<Runtime>? SetUp { get; init; }
    /// <summary>The scene built before the first frame; none when null.</summary>
    public string? FirstScene { get; init; }
}

/// <summary>The one way a test builds a headless game session.</summary>
internal static class GameSession
{
    public static HeadlessHost Start(GameSessionOptions? options = null)
    {
        var o = options ?? new GameSessionOptions();
        var runtimeOptions = new RuntimeOptions
        {
            Seed = o.Seed,
            DataFolder = o.DataFolder,
            LogToFile = false,
            Headless = o.Headless,
            Language = o.Language,
            Arguments = o.Arguments,
            AssetRoots = o.Assets ? [GameFixture.AssetFolder, .. o.ExtraAssetRoots] : [.. o.ExtraAssetRoots],
        };
        return new HeadlessHost(runtimeOptions, r =>
        {
            if (o.NoFonts) r.SetService<IFontProvider>(EmptyFontProvider.Instance);
            o.BeforeInstall?.Invoke(r);
            if (o.Install == SessionInstall.Game) QingheGame.Install(r);
            else if (o.Install == SessionInstall.Engine) EngineSystems.Install(r);
            if (o.FootList is not null || o.Reserve is not null)
                GameFixture.UseLevels(r, o.FootList ?? GameFixture.SmallFootList, o.Reserve ?? GameFixture.SmallReserve);
            o.SetUp?.Invoke(r);
        }, o.FirstScene);
    }
}
