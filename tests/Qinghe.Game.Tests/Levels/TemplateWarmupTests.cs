/*
 * Warms the listed templates in one of two equally seeded games and compares it with the other, to
 * show that warming leaves no live objects, logged errors or used-up random numbers behind.
 */
using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests;

public class TemplateWarmupTests
{
    [Fact]
    public void The_window_warms_every_listed_template_before_the_first_scene_without_a_trace()
    {
        using var warmed = GameFixture.NewHost();
        using var plain = GameFixture.NewHost();
        QingheGame.Install(warmed.Runtime);
        QingheGame.Install(plain.Runtime);
        // Destroyed objects are not counted, so warming may create objects as long as it destroys
        // them again.
        int Live() => warmed.Runtime.AllObjects.Count(o => !o.IsDestroyed);
        int before = Live();

        var paths = QingheGame.WarmTemplates.ToList();
        Assert.Contains(OintmentTool.Definition.TemplatePath, paths);
        var art = QingheGame.WarmArt(warmed.Runtime).ToList();
        Assert.NotEmpty(art);
        // Each listed picture name must lead to a file, or there would be nothing to warm.
        Assert.All(art, name => Assert.NotNull(SvgSprites.Of(warmed.Runtime).FindFile(name)));
        foreach (var path in paths) Assert.True(warmed.Runtime.Resources.Warm(path), path);

        Assert.DoesNotContain(warmed.Runtime.Log.Captured, e => e.Level == LogLevel.Error);
        Assert.Equal(before, Live());
        // A seeded run draws the same numbers whether or not its templates were warmed.
        Assert.Equal(
            Enumerable.Range(0, 8).Select(_ => plain.Runtime.Random.Range(0, 1_000_000)),
            Enumerable.Range(0, 8).Select(_ => warmed.Runtime.Random.Range(0, 1_000_000)));
    }
}
