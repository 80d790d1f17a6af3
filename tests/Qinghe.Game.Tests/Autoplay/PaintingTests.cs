using Qinghe.Autoplay;
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The foot's own pictures change under the autoplayer's tools the way a player would see them change.</summary>
public class PaintingTests
{
    public enum Look { Thins, Fills, Changes }

    /// <summary>How much of a tool's patches show: the share of sampled texels not transparent, over all patches.</summary>
    private static float Showing(IEnumerable<SceneObject> patches) =>
        patches.Select(p => new PaintedSprite(p)).Where(p => p.Texture is not null).DefaultIfEmpty().Average(p => p?.ShowingShare(4) ?? 0);

    private static Color32[][] Pixels(IEnumerable<SceneObject> patches) =>
        patches.Select(p => p.GetBehaviour<SpriteRenderer>()?.Sprite?.Texture?.GetPixels32() ?? []).ToArray();

    [Theory]
    [InlineData(0, ToolMode.Scraper, Look.Thins)]     // the scraper takes the cocoons off
    [InlineData(6, ToolMode.Sponge, Look.Thins)]      // the sponge wipes the stains away
    [InlineData(2, ToolMode.Foam, Look.Fills)]        // the foam is spread where there was none
    [InlineData(1, ToolMode.Sprinkler, Look.Changes)] // the dead skin darkens with the water
    public void Half_way_through_a_tool_its_patches_look_different(int reserveLevel, ToolMode mode, Look look)
    {
        using var game = new AutoplayGame(readNewLevel: false, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", reserveLevel); });
        ToolManager? tool = null;
        List<SceneObject> Patches() => LevelManager.instance!.currentLevel!.spritePath!.GetOPSpritesByToolMode(mode);

        game.RunUntil(() => (tool = game.Player.View.CurrentTool) is { EnableMove: false } t && t.mode == mode, $"the {mode}");
        var before = Pixels(Patches());
        float shownBefore = Showing(Patches());
        game.RunUntil(() => tool!.lastFill >= 0.5f, $"the {mode} half-way");
        float shownHalfWay = Showing(Patches());
        var halfWay = Pixels(Patches());

        switch (look)
        {
            case Look.Thins:
                Assert.True(shownHalfWay < shownBefore * 0.7f, $"{mode}: {shownBefore:P0} of the patches showed at the start and {shownHalfWay:P0} half-way");
                break;
            case Look.Fills:
                Assert.True(shownBefore < 0.02f && shownHalfWay > 0.2f, $"{mode}: {shownBefore:P0} showed at the start and {shownHalfWay:P0} half-way");
                break;
            default:
                int changed = before.Zip(halfWay).Sum(p => p.First.Zip(p.Second).Count(c => c.First != c.Second));
                int total = before.Sum(p => p.Length);
                Assert.True(changed > total / 10, $"{mode}: {changed} of {total} texels changed half-way");
                break;
        }
        game.Play(1);
    }
}
