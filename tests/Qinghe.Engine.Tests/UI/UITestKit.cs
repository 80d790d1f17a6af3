using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.UI;

/// <summary>A headless game with the UI installed and one screen canvas.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = 7, LogToFile = false }, r =>
        {
            r.Input.ScreenWidth = width;
            r.Input.ScreenHeight = height;
            UISystem.Install(r);
        });
        Canvas = UIObjects.CreateCanvas(Runtime);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public Node Root => Canvas.Node;

    /// <summary>An image that takes hits, placed in canvas pixels by its centre.</summary>
    public Image Box(string name, Vector2 centre, Vector2 size, Node? parent = null)
    {
        var image = UIObjects.CreateImage(parent ?? Root, name);
        image.Rect.SetCentered(size, centre);
        return image;
    }

    public RecordingHandler Record(SceneObject obj) => obj.AddBehaviour<RecordingHandler>();

    /// <summary>The "UI" pass of this frame's drawing.</summary>
    public RenderPass? UIPass()
    {
        var frame = new FrameDrawData();
        UISystem.Of(Runtime)!.AddPasses(frame);
        return frame.Passes.FirstOrDefault(p => p.Name == "UI");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every pointer event it receives, in order.</summary>
internal sealed class RecordingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public List<string> Events { get; } = new();
    public List<Vector2> DragDeltas { get; } = new();
    public List<Vector2> Positions { get; } = new();

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) { Add("drag", e); DragDeltas.Add(e.Delta); }
    public void OnEndDrag(PointerEventData e) => Add("end", e);
    public void OnDrop(PointerEventData e) => Add("drop", e);

    private void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        Positions.Add(e.Position);
    }
}

/// <summary>Fonts of this machine, found once, for the tests that need them.</summary>
internal static class TestFonts
{
    private static readonly Lazy<SystemFontProvider> Found = new(() => SystemFontProvider.Discover(new Log()));
    public static SystemFontProvider Provider => Found.Value;
    public static bool HasLatin => Provider.LatinFile is not null;
    public static bool HasCjk => Provider.HasCjk;
}

/// <summary>A fact that needs a Latin font; skipped, saying what to install, on a machine without one.</summary>
internal sealed class LatinFontFactAttribute : FactAttribute
{
    public LatinFontFactAttribute()
    {
        if (!TestFonts.HasLatin) Skip = "No Latin font on this machine (install fonts-dejavu-core).";
    }
}

/// <summary>A fact that needs a Latin and a Chinese font; skipped, saying what to install, without them.</summary>
internal sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (!TestFonts.HasLatin || !TestFonts.HasCjk) Skip = "No Latin and Chinese fonts on this machine (install fonts-dejavu-core and fonts-droid-fallback or fonts-noto-cjk).";
    }
}
