using System.Runtime.CompilerServices;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// One area of the foot that a circular-brush tool paints (hair to brush off, rough skin to rub
/// smooth, hard skin to grind, wrinkles to smooth). The tool of <see cref="mode"/> finds it on the
/// active foot and paints a copy of <see cref="m_SR"/>'s picture until enough of it has changed.
/// </summary>
public sealed class PolishPoint : Behaviour
{
    public ToolMode mode;
    /// <summary>The area's picture; its pixels are painted.</summary>
    public SpriteRenderer? m_SR;
    /// <summary>An optional overlay whose alpha shows how far the area has come.</summary>
    public SpriteRenderer? w_SR;
    public bool isComplete;
    /// <summary>Paintable pixels of <see cref="m_SR"/>'s picture; 0 counts every pixel.</summary>
    public int operablePixels;
    /// <summary>The share of <see cref="operablePixels"/> that completes the area.</summary>
    public float degreeOfCompletion = 0.5f;

    protected override void Awake() => m_SR ??= GetBehaviour<SpriteRenderer>();

    /// <summary>Counts the pixels of the area's picture that can be painted (alpha above 0).</summary>
    public void SetOperablePixels()
    {
        if (m_SR?.Sprite is not { } sprite) return;
        operablePixels = 0;
        var texture = sprite.Texture;
        var rect = sprite.Rect;
        Log.Warning(string.Format("共计{0}个像素点", rect.Width * rect.Height));
        operablePixels = CountOpaque(texture, rect);
        Log.Warning(string.Format("可操作像素点为 - {0}", operablePixels));
    }

    // A shared picture nobody writes keeps its counts: every upper foot's areas count the same few
    // symptom pictures, and reading a packed one inflates it (12 ms of a foot's build step in the window).
    private static readonly ConditionalWeakTable<Texture2D, Dictionary<RectInt, int>> Counted = new();

    /// <summary>Pixels with alpha above 0 inside <paramref name="rect"/>.</summary>
    public static int CountOpaque(Texture2D texture, RectInt rect)
    {
        if (!texture.MayPack) return Count(texture, rect);
        var counts = Counted.GetOrCreateValue(texture);
        lock (counts)
            if (counts.TryGetValue(rect, out int known)) return known;
        int count = Count(texture, rect);
        lock (counts) counts[rect] = count;
        return count;
    }

    private static int Count(Texture2D texture, RectInt rect)
    {
        var pixels = texture.ReadPixels;
        int count = 0;
        for (int y = rect.Y; y < rect.Y + rect.Height; y++)
            for (int x = rect.X; x < rect.X + rect.Width; x++)
                if (pixels[y * texture.Width + x].A > 0) count++;
        return count;
    }
}
