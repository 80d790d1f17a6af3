using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The circular brush: paints a private copy of one area's picture and counts the pixels it changes
/// against the area's paintable count. The tools walk it through the areas of their mode one by one.
/// </summary>
public sealed class Smear : Behaviour
{
    public SmearMode smearMode = SmearMode.Hide;
    public List<PolishPoint> objectList = new();
    public float targetDegree;
    public Texture2D? target_Sprite;
    public Sprite? originalTexture;
    public int pixels_count;
    public int pixels_number;
    public float degreeOfCompletion = 0.5f;
    public bool if_Complete;
    public event Action? OnComplete;
    public int textureWidth, textureHeight;
    public int brushRadius = 50;

    /// <summary>The renderer painted now.</summary>
    private SpriteRenderer? _renderer;
    /// <summary>The painted copy of the last area once no renderer shows it: the toes carry the same
    /// picture, so the next area paints into it rather than into a new texture of the same size.</summary>
    private Sprite? _spare;
    private Sprite? _painted;

    /// <summary>Lists the active areas of <paramref name="mode"/> under <paramref name="parent"/>, in scene order.</summary>
    public bool ReadPolishPoint(Node? parent, ToolMode mode)
    {
        objectList.Clear();
        if (parent is null) return false;
        foreach (var point in parent.SceneObject.GetBehavioursInChildren<PolishPoint>())
            if (point.mode == mode && point.SceneObject.ActiveInHierarchy) objectList.Add(point);
        return objectList.Count > 0;
    }

    public void InitData()
    {
        foreach (var point in objectList)
        {
            point.isComplete = false;
            if (point.w_SR is not null) point.w_SR.Color = Overlay(smearMode == SmearMode.Fill ? 1f : 0f);
        }
    }

    public PolishPoint? GetNextData()
    {
        var next = objectList.FirstOrDefault(p => !p.isComplete);
        targetDegree = next?.degreeOfCompletion ?? 0f;
        return next;
    }

    public bool SetCompleteData(PolishPoint point)
    {
        if (!objectList.Contains(point)) return false;
        point.isComplete = true;
        if (point.w_SR is not null) point.w_SR.Color = Overlay(smearMode == SmearMode.Fill ? 0f : 1f);
        return false;
    }

    /// <summary>Starts painting an area: its renderer shows a copy of its picture from now on.</summary>
    public bool OnInit(SpriteRenderer? renderer, int operablePixels)
    {
        if (renderer?.Sprite is not { } sprite) return false;
        Restore();
        pixels_count = 0;
        pixels_number = 0;
        if_Complete = false;
        originalTexture = sprite;
        var rect = sprite.Rect;
        var spare = _spare;
        _spare = null;
        bool reuse = spare is not null && spare.Name == sprite.Name && spare.Texture.Width == rect.Width && spare.Texture.Height == rect.Height
                     && spare.Texture.FilterMode == sprite.Texture.FilterMode;
        var copy = reuse ? spare!.Texture : new Texture2D(rect.Width, rect.Height, sprite.Name + " (painted)") { FilterMode = sprite.Texture.FilterMode };
        var from = sprite.Texture.ReadPixels;
        var to = copy.Pixels;
        for (int y = 0; y < rect.Height; y++)
            from.Slice((rect.Y + y) * sprite.Texture.Width + rect.X, rect.Width).CopyTo(to.Slice(y * rect.Width, rect.Width));
        copy.ApplyAll();
        target_Sprite = copy;
        textureWidth = rect.Width;
        textureHeight = rect.Height;
        _painted = reuse ? spare! : new Sprite(copy, new RectInt(0, 0, rect.Width, rect.Height), new Vector2(0.5f, 0.5f), 100f, sprite.Name);
        renderer.Sprite = _painted;
        _renderer = renderer;
        pixels_count = operablePixels != 0 ? operablePixels : rect.Width * rect.Height;
        return true;
    }

    /// <summary>One stamp of the round brush centred on texel (vx, vy).</summary>
    public void OnSwitch(Vector2 point, SpriteRenderer? renderer)
    {
        if (if_Complete || target_Sprite is not { } texture) return;
        int r = brushRadius, cx = (int)point.X, cy = (int)point.Y;
        var pixels = texture.Pixels;
        byte goal = smearMode == SmearMode.Hide ? (byte)0 : (byte)255;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int i = -r; i <= r; i++)
        {
            if (point.X + i < 0 || point.X + i >= textureWidth) continue;
            int x = cx + i;
            if ((uint)x >= (uint)textureWidth) continue;
            for (int j = -r; j <= r; j++)
            {
                if (point.Y + j < 0 || point.Y + j >= textureHeight || i * i + j * j > r * r) continue;
                int y = cy + j;
                if ((uint)y >= (uint)textureHeight) continue;
                ref var p = ref pixels[y * textureWidth + x];
                if (p.A == goal) continue;
                p = p with { A = goal };
                pixels_number++;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        if (x1 >= x0)
        {
            texture.MarkWritten(new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
            texture.Apply();
        }
        float fraction = targetDegree != 0 ? targetDegree : degreeOfCompletion;
        if (pixels_count > 0 && (float)pixels_number / pixels_count >= fraction)
        {
            if_Complete = true;
            StartRoutine(SetComplete());
        }
    }

    public float GetProgress() => pixels_count > 0 ? (float)pixels_number / pixels_count : 0f;

    /// <summary>The area's own picture back, shown after filling and hidden after erasing; the tool hears it a frame later.</summary>
    private IEnumerator SetComplete()
    {
        if (_renderer is { } renderer)
        {
            if (renderer.Sprite == _painted) _spare = _painted;
            renderer.Sprite = originalTexture;
            renderer.Enabled = smearMode == SmearMode.Fill;
        }
        _renderer = null;
        yield return Wait.EndOfFrame;
        OnComplete?.Invoke();
    }

    /// <summary>Puts back the picture of an area left half painted (the tool was put away).</summary>
    public void Restore()
    {
        if (_renderer is { IsDestroyed: false } renderer && originalTexture is not null && !if_Complete)
        {
            if (renderer.Sprite == _painted) _spare = _painted;
            renderer.Sprite = originalTexture;
        }
        _renderer = null;
    }

    /// <summary>White with the given alpha: the overlay tints are "full colour" in every channel.</summary>
    public static Color Overlay(float alpha) => new(1f, 1f, 1f, alpha);
}
