using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Autoplay;

/// <summary>Touches through the headless host's scripted pointer.</summary>
public sealed class HeadlessTouchScreen(HeadlessHost host) : ITouchScreen
{
    public void Press(Vector2 at) => host.Press(at);
    public void MoveTo(Vector2 to) => host.MoveTo(to);
    public void Release() => host.Release();
}
