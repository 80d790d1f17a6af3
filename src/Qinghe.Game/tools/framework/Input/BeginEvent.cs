using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A touch event with the world point it happened at; listeners are wired on the template.</summary>
public sealed class BeginEvent : UIEvent<Vector3> { }
