using Microsoft.Xna.Framework.Input;

namespace Qinghe.Desktop;

/// <summary>Where the host reads the mouse from, once per frame, in back-buffer pixels.</summary>
public interface IMouseSource
{
    MouseFrame Read();
}

/// <summary>MonoGame's polled mouse: the fallback when SDL's own state cannot be reached. It loses
/// clicks shorter than a frame and, on some X servers, the position during a held drag.</summary>
public sealed class PolledMouse : IMouseSource
{
    public MouseFrame Read()
    {
        var m = Mouse.GetState();
        var held = (m.LeftButton == ButtonState.Pressed ? MouseButtons.Left : 0)
            | (m.RightButton == ButtonState.Pressed ? MouseButtons.Right : 0)
            | (m.MiddleButton == ButtonState.Pressed ? MouseButtons.Middle : 0);
        return new MouseFrame(m.X, m.Y, held);
    }
}
