using System.Numerics;
using Qinghe.Engine;
using Qinghe.Game;
using Qinghe.Game.Tests.Screens;

namespace Qinghe.Game.Tests.Store;

/// <summary>The store as a player meets it: the stored balance, level count and section levels a test
/// starts from, the store front, its screen and cards.</summary>
internal static class StoreGame
{
    public static ScreenGame Start(float coins, int levelNum = 3, string? folder = null, Action<Runtime>? more = null, params (int Id, int Level)[] sections) =>
        new(folder, beforeStart: r =>
        {
            r.Settings.SetFloat("CoinFloat", coins);
            r.Settings.SetInt("LevelNum", levelNum);
            foreach (var (id, level) in sections) r.Settings.SetInt(Qinghe.Game.Section.LevelKey(id), level);
            more?.Invoke(r);
        });

    public static StoreFront Front(this ScreenGame game) => game.Levels.storeFront!;
    public static StoreUI Screen(this ScreenGame game) => (StoreUI)game.UI.storeUI!;
    public static StoreItem Card(this ScreenGame game, int id) => game.Screen().stores.Single(c => c.StoreId == id);
    public static Section Section(this ScreenGame game, int id) => game.Front().sections.Single(s => s.id == id);

    /// <summary>The decoration object of a section's level, once it has been shown.</summary>
    public static SceneObject? Decor(this ScreenGame game, int id, int level) =>
        game.Section(id).SectionObj[level].gameObj.SingleOrDefault();

    public static bool Shown(SceneObject? obj) => obj is not null && obj.ActiveInHierarchy;

    /// <summary>The frame as the window would show it.</summary>
    public static Texture2D Compose(ScreenGame game, string? keepAs = null)
    {
        game.Host.Step();
        var frame = new CpuCompositor(game.Runtime).Compose(SceneRenderer.Of(game.Runtime).LastFrame);
        if (keepAs is not null && Environment.GetEnvironmentVariable("QINGHE_SCREEN_PICTURES") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            frame.SavePng(Path.Combine(folder, keepAs + ".png"));
        }
        return frame;
    }

    /// <summary>How many pixels of a screen rectangle differ clearly between two frames.</summary>
    public static int Changed(Texture2D a, Texture2D b, RectInt area)
    {
        int n = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
            for (int x = area.X; x < area.X + area.Width; x++)
            {
                Color32 p = a.GetPixel32(x, y), q = b.GetPixel32(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }

    /// <summary>The screen rectangle (virtual pixels, origin bottom-left) a room-picture box is shown in.</summary>
    public static RectInt ScreenBox(ScreenGame game, Vector2 roomCentre, float halfWidth, float halfHeight)
    {
        var camera = Camera.Main!;
        var a = camera.WorldToScreenPoint(StoreFrontTemplate.RoomPoint(roomCentre.X - halfWidth, roomCentre.Y + halfHeight));
        var b = camera.WorldToScreenPoint(StoreFrontTemplate.RoomPoint(roomCentre.X + halfWidth, roomCentre.Y - halfHeight));
        int x0 = Math.Clamp((int)MathF.Min(a.X, b.X), 0, 1079), y0 = Math.Clamp((int)MathF.Min(a.Y, b.Y), 0, 1919);
        int x1 = Math.Clamp((int)MathF.Max(a.X, b.X), 0, 1079), y1 = Math.Clamp((int)MathF.Max(a.Y, b.Y), 0, 1919);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}
