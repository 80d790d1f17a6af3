using System.Numerics;

namespace Qinghe.Engine;

/// <summary>How a rotation tween turns toward its target angles.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the short way round (350° to 10° turns +20°).</summary>
    Shortest,
    /// <summary>From the current angles (each in [0, 360)) to the target numerically, so 0 to 720 spins twice.</summary>
    Direct,
}

internal enum TweenKind { Custom, Move, LocalMove, Scale, Rotate, LocalRotate, Color, Float }

public partial class Tween
{
    internal TweenKind Kind;
    internal Node? Node;
    internal ITintable? Tint;
    internal Action<float>? FloatSetter;
    internal TrackComponents Mask = TrackComponents.All;
    internal RotateMode RotateMode;
    /// <summary>The target as given (position, scale, Euler degrees, colour or float in X).</summary>
    internal Vector4 TargetValue;
    private Vector4 _from;
    private Vector4 _change;

    /// <summary>Reads the start values; false when the thing tweened is gone.</summary>
    private protected virtual bool CaptureStart()
    {
        if (TargetGone()) return false;
        switch (Kind)
        {
            case TweenKind.Move: _from = new Vector4(Node!.Position, 0); break;
            case TweenKind.LocalMove: _from = new Vector4(Node!.LocalPosition, 0); break;
            case TweenKind.Scale: _from = new Vector4(Node!.LocalScale, 0); break;
            case TweenKind.Rotate: _from = new Vector4(Node!.EulerAngles, 0); break;
            case TweenKind.LocalRotate: _from = new Vector4(Node!.LocalEulerAngles, 0); break;
            case TweenKind.Color: _from = Tint!.Color.ToVector4(); break;
            case TweenKind.Float: break; // the start was given
            default: return true;
        }
        if (IsRelative) _change = TargetValue;
        else if (Kind is TweenKind.Rotate or TweenKind.LocalRotate)
        {
            _change = RotateMode == RotateMode.Shortest
                ? new Vector4(DeltaAngle(_from.X, TargetValue.X), DeltaAngle(_from.Y, TargetValue.Y), DeltaAngle(_from.Z, TargetValue.Z), 0)
                : TargetValue - _from;
        }
        else _change = TargetValue - _from;
        // Components the tween does not own stay as they are.
        if ((Mask & TrackComponents.X) == 0) _change.X = 0;
        if ((Mask & TrackComponents.Y) == 0) _change.Y = 0;
        if ((Mask & TrackComponents.Z) == 0) _change.Z = 0;
        if ((Mask & TrackComponents.W) == 0) _change.W = 0;
        return true;
    }

    private void ResetValues()
    {
        Kind = TweenKind.Custom;
        Node = null;
        Tint = null;
        FloatSetter = null;
        Mask = TrackComponents.All;
        RotateMode = RotateMode.Shortest;
        TargetValue = _from = _change = default;
    }

    internal void SetFloatRange(float from, float to)
    {
        _from = new Vector4(from, 0, 0, 0);
        TargetValue = new Vector4(to, 0, 0, 0);
    }

    /// <summary>Writes start + change × eased (eased may leave 0..1 for back and elastic eases).</summary>
    private protected virtual void ApplyEased(float eased)
    {
        var v = _from + _change * eased;
        switch (Kind)
        {
            case TweenKind.Move: Node!.Position = Merge(Node.Position, v); break;
            case TweenKind.LocalMove: Node!.LocalPosition = Merge(Node.LocalPosition, v); break;
            case TweenKind.Scale: Node!.LocalScale = Merge(Node.LocalScale, v); break;
            case TweenKind.Rotate: Node!.EulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalRotate: Node!.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Color:
                var c = Tint!.Color;
                Tint.Color = new Color(
                    (Mask & TrackComponents.X) != 0 ? Math.Clamp(v.X, 0, 1) : c.R,
                    (Mask & TrackComponents.Y) != 0 ? Math.Clamp(v.Y, 0, 1) : c.G,
                    (Mask & TrackComponents.Z) != 0 ? Math.Clamp(v.Z, 0, 1) : c.B,
                    (Mask & TrackComponents.W) != 0 ? Math.Clamp(v.W, 0, 1) : c.A);
                break;
            case TweenKind.Float:
                FloatSetter?.Invoke(v.X);
                break;
        }
    }

    /// <summary>True when what the tween writes to no longer exists.</summary>
    internal bool TargetGone() =>
        (Node is not null && Node.SceneObject.IsDestroyed)
        || (Tint is Behaviour b && b.IsDestroyed)
        || (Link is not null && Link.IsDestroyed);

    /// <summary>True when killing by <paramref name="target"/> should stop this tween.</summary>
    internal bool Matches(object target)
    {
        if (ReferenceEquals(target, Target) || ReferenceEquals(target, Node) || ReferenceEquals(target, Tint) || ReferenceEquals(target, Link)) return true;
        if (target is SceneObject obj)
            return Node?.SceneObject == obj || (Tint is Behaviour b && b.SceneObject == obj) || Link == obj;
        return false;
    }

    private Vector3 Merge(Vector3 current, Vector4 v) => Mask == TrackComponents.All
        ? new Vector3(v.X, v.Y, v.Z)
        : new Vector3((Mask & TrackComponents.X) != 0 ? v.X : current.X, (Mask & TrackComponents.Y) != 0 ? v.Y : current.Y, (Mask & TrackComponents.Z) != 0 ? v.Z : current.Z);

    /// <summary>The signed short turn in degrees from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d < 0) d += 360f;
        return d > 180f ? d - 360f : d;
    }
}
