using System.Runtime.InteropServices;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// The mouse read from SDL itself rather than from MonoGame's polled state, which on X11 keeps the
/// press position for a whole held drag and misses clicks shorter than a frame. An event watch sees
/// every motion, press and release as SDL takes it in (touch screens arrive as the same mouse
/// events); the edges are queued so each frame takes at most one, and SDL's window-relative state
/// settles the frame once the queue is empty.
/// </summary>
public sealed class SdlMouse : IMouseSource, IDisposable
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const int ButtonLeft = 1, ButtonMiddle = 2, ButtonRight = 3;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void WatchFn(EventFilter filter, IntPtr userData);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate uint MouseStateFn(out int x, out int y);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void SizeFn(IntPtr window, out int w, out int h);

    private readonly IntPtr _window;
    private readonly WatchFn _delWatch;
    private readonly MouseStateFn _mouseState;
    private readonly SizeFn _windowSize;
    private readonly SizeFn _drawableSize;
    // Held so the collector never frees what SDL calls.
    private readonly EventFilter _watch;
    private readonly MouseEdgeQueue _queue = new();
    private readonly object _gate = new();
    private bool _disposed;

    private SdlMouse(IntPtr window, WatchFn addWatch, WatchFn delWatch, MouseStateFn mouseState, SizeFn windowSize, SizeFn drawableSize)
    {
        _window = window;
        _delWatch = delWatch;
        _mouseState = mouseState;
        _windowSize = windowSize;
        _drawableSize = drawableSize;
        _watch = OnEvent;
        addWatch(_watch, IntPtr.Zero);
    }

    /// <summary>SDL's mouse for the window, or MonoGame's polled mouse with one warning when SDL
    /// cannot be reached.</summary>
    public static IMouseSource Open(IntPtr sdlWindow, Log log)
    {
        string? failure = null;
        if (sdlWindow == IntPtr.Zero) failure = "the window has no SDL handle";
        else if (SdlLibrary.Load(out failure) is { } lib)
        {
            var add = SdlLibrary.Function<WatchFn>(lib, "SDL_AddEventWatch");
            var del = SdlLibrary.Function<WatchFn>(lib, "SDL_DelEventWatch");
            var state = SdlLibrary.Function<MouseStateFn>(lib, "SDL_GetMouseState");
            var size = SdlLibrary.Function<SizeFn>(lib, "SDL_GetWindowSize");
            var drawable = SdlLibrary.Function<SizeFn>(lib, "SDL_GL_GetDrawableSize");
            if (add is not null && del is not null && state is not null && size is not null && drawable is not null)
                return new SdlMouse(sdlWindow, add, del, state, size, drawable);
            failure = $"{SdlLibrary.FileName} lacks the mouse functions the game reads";
        }
        log.Warning($"The mouse is read from MonoGame's polled state ({failure}): drags may stick and very quick clicks may be lost.");
        return new PolledMouse();
    }

    private int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        MouseEvent? m = type switch
        {
            MouseMotion => new MouseEvent(MouseEventKind.Motion, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)),
            MouseButtonDown or MouseButtonUp when ToButton(Marshal.ReadByte(e, 16)) is var b and not MouseButtons.None =>
                new MouseEvent(type == MouseButtonDown ? MouseEventKind.Down : MouseEventKind.Up, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24), b),
            _ => null,
        };
        if (m is { } ev)
            lock (_gate) _queue.Add(ev);
        return 1;
    }

    private static MouseButtons ToButton(int sdlButton) => sdlButton switch
    {
        ButtonLeft => MouseButtons.Left,
        ButtonRight => MouseButtons.Right,
        ButtonMiddle => MouseButtons.Middle,
        _ => MouseButtons.None,
    };

    public MouseFrame Read()
    {
        uint mask = _mouseState(out int x, out int y);
        var held = ((mask & 1) != 0 ? MouseButtons.Left : 0)
            | ((mask & 2) != 0 ? MouseButtons.Middle : 0)
            | ((mask & 4) != 0 ? MouseButtons.Right : 0);
        MouseFrame frame;
        lock (_gate) frame = _queue.Next(new MouseFrame(x, y, held));
        // SDL counts the mouse in window points; the picture is laid out in drawable pixels (they
        // differ on high-density screens).
        _windowSize(_window, out int ww, out int wh);
        _drawableSize(_window, out int dw, out int dh);
        if (ww <= 0 || wh <= 0 || (ww == dw && wh == dh)) return frame;
        return frame with { X = (int)MathF.Floor(frame.X * (dw / (float)ww)), Y = (int)MathF.Floor(frame.Y * (dh / (float)wh)) };
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _delWatch(_watch, IntPtr.Zero);
    }
}
