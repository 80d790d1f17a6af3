using Qinghe.Engine;
using Qinghe.Game;

namespace Qinghe.Game.Tests.Autoplay;

/// <summary>The moments a player remembers, as they come in play: the win, the photos, the work in view.</summary>
public class MomentTests
{
    [Fact]
    public void The_win_bursts_once_per_level_end_with_its_chime()
    {
        using var game = new AutoplayGame();
        var device = Assert.IsType<RecordingAudioDevice>(game.Runtime.GetAudioDevice());
        for (int level = 1; level <= 2; level++)
        {
            if (level > 1) game.Play(1);
            game.RunUntil(() => game.Player.View.NextButton is { SceneObject.ActiveInHierarchy: true }, $"the end screen of level {level}");
            // Each level's scene has its own burst; it played once, heard once.
            Assert.Equal(1, GameManager.instance!.EffectWin!.GetBehaviour<WinBurst>()!.Plays);
            Assert.Equal(level, device.PlayCount("Winner"));
        }
    }

    [Fact]
    public void While_a_banner_shows_the_scraper_works_above_it()
    {
        using var game = new AutoplayGame();
        game.RunUntil(() => SDKBinding.HasInstance, "the services");
        SDKBinding.Instance.bannerAdsManager = new Flow.FakeBanner();
        game.RunUntil(() => game.Player.View.CurrentTool is { mode: ToolMode.Scraper }, "the scraper");
        Assert.True(SDKBinding.Instance.BannerIsShowing());
        game.Host.StepSeconds(0.6f);

        float strip = StandIns.ExpressAd.StripHeight;
        // Every callus the scraper is asked to clean is drawn above the strip.
        // Every patch the scraper is asked to clean, as the screen shows it, lies above the strip.
        var targets = LevelManager.instance!.currentLevel!.spritePath!.GetOPSpritesByToolMode(ToolMode.Scraper)
            .Select(o => o.GetBehaviour<SpriteRenderer>()).OfType<SpriteRenderer>().Where(r => r.IsVisible).ToList();
        Assert.NotEmpty(targets);
        foreach (var r in targets)
        {
            var rect = Qinghe.Autoplay.ScreenGeometry.ScreenRect(r);
            Assert.True(rect.Y >= strip, $"{r.SceneObject.Name} reaches down to {rect.Y:0} px, under the banner's {strip} px");
        }
        var clearance = Camera.MainOf(game.Runtime)!.GetBehaviour<BannerClearance>()!;
        Assert.Equal(strip / game.Runtime.Input.ScreenHeight, clearance.Bottom, 3);
    }

    [Fact]
    public void Both_photos_frame_the_foot_alone_on_the_rooms_mint()
    {
        using var game = new AutoplayGame();
        // The after photo is encoded off the main loop: wait for it, however long that takes.
        game.RunUntil(() => game.Photos.Any(p => p.Axis == TimeAxis.after), "the after photo", maxFrames: 60 * 300);

        var mint = GameScenes.RoomMint.ToColor32();
        // The start button's early before photo is replaced by the one taken when the foot shows.
        foreach (var (axis, png) in new[] { game.Photos.Last(p => p.Axis == TimeAxis.before), game.Photos.First(p => p.Axis == TimeAxis.after) })
        {
            var photo = PngCodec.Decode(png);
            // Left, right and top edges are bare mint: the foot sits inside with room round it, and
            // nothing of the room's furniture, the tool box, the UI or a tool is in the picture.
            int w = photo.Width, h = photo.Height, ring = w / 40, off = 0, seen = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    bool edge = x < ring || x >= w - ring || y >= h - ring;
                    if (!edge) continue;
                    seen++;
                    var c = photo.GetPixel32(x, y);
                    if (Math.Abs(c.R - mint.R) + Math.Abs(c.G - mint.G) + Math.Abs(c.B - mint.B) > 24) off++;
                }
            Assert.True(off <= seen / 200, $"the {axis} photo has {off} of {seen} edge pixels that are not the room's mint");
            var centre = photo.GetPixel32(w / 2, h / 2);
            Assert.True(Math.Abs(centre.R - mint.R) + Math.Abs(centre.G - mint.G) + Math.Abs(centre.B - mint.B) > 24, $"the {axis} photo's centre is not the foot");
        }
    }
}
