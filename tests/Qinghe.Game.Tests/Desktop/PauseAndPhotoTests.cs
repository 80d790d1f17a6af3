/*
 * Checks the pause overlay, the settings written on quitting, the before-and-after photo card and
 * the folder photos go to. The two pause tests drive a whole AutoplayGame to a chosen moment, call
 * Runtime.Pause, step the host so the pause takes hold, and then call the overlay's click handlers
 * directly. The photo tests need no game: Solid supplies encoded PNGs for PhotoCard.Compose, and
 * PhotoFolder.Resolve reads its environment through a function passed in, so no process variable
 * has to change.
 */
using Qinghe.Engine;
using Qinghe.Game.Tests.Autoplay;

namespace Qinghe.Game.Tests.Desktop;

/// <summary>The PC player's pause and photos, played headless.</summary>
public class PauseAndPhotoTests
{
    [Fact]
    public void A_pause_mid_stroke_cancels_the_touch_freezes_the_work_and_the_level_goes_on_after_resume()
    {
        using var game = new AutoplayGame();
        // Being pressed is not enough: the input must already hold a touch, or there would be
        // nothing for the pause to cancel.
        game.RunUntil(() => game.Player.View.CurrentTool is { mode: ToolMode.Scraper } && game.Host.IsPressed && game.Runtime.Input.TouchCount > 0, "a scraper stroke");
        var overlay = game.Runtime.FindBehaviour<PauseOverlay>(includeInactive: true)!;

        game.Runtime.Pause();
        game.Host.Step();
        Assert.True(game.Runtime.Paused);
        Assert.True(overlay.root!.ActiveInHierarchy);
        Assert.Equal(TouchPhase.Canceled, game.Runtime.Input.GetTouch(0).Phase);
        // Both baselines are taken after the step in which the pause took hold, so the 302 host
        // steps that follow must add neither a frame nor a coin.
        int frame = game.Runtime.FrameCount;
        var coins = GameData.CoinFloat;
        // The overlay is on the picture: its menu card over the dimmed game.
        game.Host.Step();
        var picture = new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame);
        if (Environment.GetEnvironmentVariable("QINGHE_SCREEN_PICTURES") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            picture.SavePng(Path.Combine(folder, "paused.png"));
        }
        var dimmed = picture.GetPixel32(40, 300);
        Assert.True(dimmed.R < 200, $"the game under the pause is not dimmed: {dimmed}");
        overlay.OnClickSettings();
        overlay.OnClickReduceMotion();
        Assert.True(Comfort.ReduceMotion(game.Runtime));
        Assert.Equal(0.09f, CameraSize.instance!._focusSpeed, 3); // the camera's glides are shorter
        game.Host.Step();
        // The folder exists by now, as the first picture created it under the same condition.
        if (Environment.GetEnvironmentVariable("QINGHE_SCREEN_PICTURES") is { Length: > 0 } pictures)
            new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame).SavePng(Path.Combine(pictures, "paused-settings.png"));
        overlay.OnClickReduceMotion();
        overlay.ShowMenu();
        game.Host.Step(300);
        Assert.Equal(frame, game.Runtime.FrameCount);
        Assert.Equal(coins, GameData.CoinFloat);

        overlay.OnClickResume();
        Assert.False(overlay.root.ActiveInHierarchy);
        game.Play(1);
    }

    [Fact]
    public void Quitting_from_the_pause_writes_the_settings_first()
    {
        using var game = new AutoplayGame();
        game.RunUntil(() => game.Player.View.State == GameState.Start, "the start screen");
        // The expected total is worked out before the coins are added, so it does not depend on
        // what UpdateCoin stores.
        float coins = GameData.CoinFloat + 4321;
        Assert.True(GameData.UpdateCoin(4321));
        game.Runtime.Pause();
        game.Host.Step();
        game.Host.Step();
        game.Runtime.FindBehaviour<PauseOverlay>()!.OnClickQuit();
        Assert.True(game.Runtime.QuitRequested);
        game.Runtime.Shutdown();

        // A second StoredSettings opened on the same file shows that the value reached the disk; a
        // missing key would give 0 and fail.
        var stored = new StoredSettings(Path.Combine(game.DataFolder, "settings.json"), new Log());
        Assert.Equal(coins, stored.GetFloat("CoinFloat", 0));
    }

    [Fact]
    public void The_photo_card_holds_both_photos_side_by_side()
    {
        var before = Solid(new Color32(200, 60, 60, 255));
        var after = Solid(new Color32(60, 200, 60, 255));
        var png = PhotoCard.Compose(before, after, "Before", "After", "Level 3 · 2026-12-24", null)!;

        var card = PngCodec.Decode(png);
        Assert.Equal((PhotoCard.Width, PhotoCard.Height), (card.Width, card.Height));
        // Texture rows count from the bottom: the photos sit in the top part of the card.
        int y = card.Height - PhotoCard.Margin - PhotoCard.PhotoSize / 2;
        var left = card.GetPixel32(PhotoCard.Margin + PhotoCard.PhotoSize / 2, y);
        // The right photo starts after margin, photo and margin, so its middle is 2 margins + 1
        // size + half a size, which is the 3 / 2 here.
        var right = card.GetPixel32(PhotoCard.Margin * 2 + PhotoCard.PhotoSize * 3 / 2, y);
        // The source is 200, 60, 60; the limits of 180 and 90 leave room for small changes from
        // scaling and blending.
        Assert.True(left.R > 180 && left.G < 90, $"left is not the before photo: {left}");
        Assert.True(right.G > 180 && right.R < 90, $"right is not the after photo: {right}");
        // Three bytes are no PNG, and a photo that cannot be decoded must give null instead of an
        // exception.
        Assert.Null(PhotoCard.Compose([1, 2, 3], after, "a", "b", "c", null));
    }

    /// <summary>
    /// A folder given as an option is used as it is, in either spelling, while the pictures folder
    /// gets a Qinghe subfolder.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--photos-dir", "/tmp/x" }, null, "/tmp/x")]
    [InlineData(new[] { "--photos-dir=/tmp/y" }, null, "/tmp/y")]
    [InlineData(new string[0], "/data/pics", "/data/pics/Qinghe")]
    public void Photos_go_to_the_folder_asked_for_or_the_players_pictures(string[] args, string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // the platform's own pictures folder there
        // The config folder does not exist, so a user-dirs.dirs on the machine running the test
        // cannot change the result.
        string? Env(string name) => name switch { "XDG_PICTURES_DIR" => xdg, "HOME" => "/home/ann", "XDG_CONFIG_HOME" => "/nonexistent", _ => null };
        Assert.Equal(expected, PhotoFolder.Resolve(args, Env));
    }

    [Fact]
    public void Without_a_choice_photos_go_to_the_desktops_pictures_folder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var config = Directory.CreateTempSubdirectory("qinghe-dirs-").FullName;
        // $HOME inside the file is replaced by the HOME the function gives: $HOME/Bilder becomes
        // /home/ann/Bilder, and Qinghe is added to that.
        File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        string? Env(string name) => name switch { "HOME" => "/home/ann", "XDG_CONFIG_HOME" => config, _ => null };
        Assert.Equal("/home/ann/Bilder/Qinghe", PhotoFolder.Resolve([], Env));
        // With neither the variable nor the file, the folder falls back to Pictures under HOME.
        string? Bare(string name) => name == "HOME" ? "/home/ann" : name == "XDG_CONFIG_HOME" ? "/nonexistent" : null;
        Assert.Equal("/home/ann/Pictures/Qinghe", PhotoFolder.Resolve([], Bare));
    }

    /// <summary>
    /// One flat colour makes the sampled pixel the same wherever the card scales or crops the
    /// photo.
    /// </summary>
    private static byte[] Solid(Color32 colour)
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) t.SetPixel32(x, y, colour);
        return PngCodec.Encode(t);
    }
}
