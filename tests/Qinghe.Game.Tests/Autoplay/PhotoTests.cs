using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The end screen's before and after photos, taken while the autoplayer played.</summary>
public class PhotoTests
{
    [Fact]
    public void The_before_and_after_photos_are_pictures_of_the_foot_and_the_after_one_shows_the_work()
    {
        // The scraper's reserve level: the cocoons are on the sole in the before photo and gone in the after.
        using var game = new AutoplayGame(readNewLevel: false, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", 0); });
        game.RunUntil(() => game.Player.View.NextButton is not null, "the end screen");
        // The photos are encoded off the main loop: wait for both, however long the machine takes.
        Assert.True(game.Host.WaitFor(() => game.Photos.Any(p => p.Axis == TimeAxis.before) && game.Photos.Any(p => p.Axis == TimeAxis.after), TimeSpan.FromMinutes(2)),
            "the before and after photos did not arrive");

        var before = game.Photos.Where(p => p.Axis == TimeAxis.before).Select(p => p.Png).ToList();
        var after = game.Photos.Where(p => p.Axis == TimeAxis.after).Select(p => p.Png).ToList();
        Assert.NotEmpty(before);
        Assert.Single(after);
        var b = PngCodec.Decode(before[^1]);
        var a = PngCodec.Decode(after[0]);
        Assert.Equal((512, 512), (b.Width, b.Height));
        Assert.Equal((512, 512), (a.Width, a.Height));

        foreach (var (name, photo) in new[] { ("before", b), ("after", a) })
        {
            // A picture, not a blank: many colours, and a good part of it differs from its corner (the room).
            var pixels = photo.ReadPixels.ToArray();
            int colours = pixels.Select(p => (p.R >> 3, p.G >> 3, p.B >> 3)).Distinct().Count();
            var corner = pixels[0];
            int foot = pixels.Count(p => Math.Abs(p.R - corner.R) + Math.Abs(p.G - corner.G) + Math.Abs(p.B - corner.B) > 40);
            Assert.True(colours > 40, $"the {name} photo has only {colours} colours");
            Assert.True(foot > pixels.Length / 5, $"only {foot} of the {name} photo's pixels are not the background");
        }
        int differ = b.ReadPixels.ToArray().Zip(a.ReadPixels.ToArray()).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 30);
        Assert.True(differ > 500, $"the after photo differs from the before one in only {differ} pixels");

        // The end screen shows both.
        var end = (EndUI)UIManager.instance!.endUI!;
        Assert.NotNull(end.beforeImg!.Sprite);
        Assert.NotNull(end.afterImg!.Sprite);
    }

    [Fact]
    public void A_run_that_builds_no_frames_plays_the_same_level_and_takes_the_same_photos()
    {
        // What the headless autoplay leaves out must change nothing the level comes to.
        (LevelRecordSummary Record, byte[][] Photos) Play(bool buildsFrames)
        {
            using var game = new AutoplayGame(readNewLevel: false, settings: s => { s.SetInt("DesignatedLevel", 1); s.SetInt("DesignatedLevelId", 0); });
            SceneRenderer.Of(game.Runtime).BuildsFrames = buildsFrames;
            var record = game.Play(1).Single();
            // Hands off while the after photo is encoded: the autoplayer playing on into the next level
            // would add that level's photos on a loaded machine, where the encoding takes longer.
            game.Host.Release();
            Assert.True(game.Host.WaitFor(() => game.Photos.Count(p => p.Axis == TimeAxis.after) == 1, TimeSpan.FromMinutes(2), game.LookOnly),
                "the after photo did not arrive");
            if (!buildsFrames) Assert.Empty(SceneRenderer.Of(game.Runtime).LastFrame.Passes);
            return (new LevelRecordSummary(record.Frames, record.Coins, string.Join("|", record.Tools.Select(t => string.Join(",", t)))),
                game.Photos.Select(p => p.Png).ToArray());
        }

        var built = Play(buildsFrames: true);
        var bare = Play(buildsFrames: false);
        Assert.Equal(built.Record, bare.Record);
        Assert.Equal(built.Photos.Length, bare.Photos.Length);
        for (int i = 0; i < built.Photos.Length; i++)
        {
            var (x, y) = (PngCodec.Decode(built.Photos[i]), PngCodec.Decode(bare.Photos[i]));
            Assert.True(x.ReadPixels.SequenceEqual(y.ReadPixels), $"photo {i} differs");
        }
    }

    private sealed record LevelRecordSummary(int Frames, float Coins, string Tools);
}
