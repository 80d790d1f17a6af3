using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// The focal camera's zoom as a routine body that can be started again: eases the size in steps at
/// the end of each frame, then settles on the size at the next fixed step. The steps are those of a
/// plain iterator; only the object is kept from one zoom to the next.
/// </summary>
internal sealed class ZoomSteps(CameraSize owner) : IEnumerator
{
    private Camera _camera = null!;
    private float _size, _step, _start, _i;
    private Action? _done;
    private int _state;

    public object? Current { get; private set; }

    public ZoomSteps Begin(float size, float step, Action? done)
    {
        _size = size;
        _step = step;
        _done = done;
        _state = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                owner.focusing = true;
                _camera = owner.focalCamera!;
                if (_step > 0 && _size > 0 && _camera.OrthographicSize != _size)
                {
                    _start = _camera.OrthographicSize;
                    _i = 0;
                    return EaseOrSettle();
                }
                return Settle();
            case 1:
                _i += _step;
                return EaseOrSettle();
            case 2:
                _state = 3;
                Current = null;
                _camera.OrthographicSize = _size > 0 ? _size : CameraSize.Max_size;
                var done = _done;
                _done = null;
                done?.Invoke();
                owner.focusing = false;
                return false;
            default:
                return false;
        }
    }

    private bool EaseOrSettle()
    {
        if (!(_i < 1)) return Settle();
        _camera.OrthographicSize = _start + (_size - _start) * _i;
        Current = Wait.EndOfFrame;
        _state = 1;
        return true;
    }

    private bool Settle()
    {
        Current = Wait.FixedStep;
        _state = 2;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}

/// <summary>
/// The focal camera's move as a routine body that can be started again: towards the end point at a
/// speed a fixed step, then onto it at the next fixed step.
/// </summary>
internal sealed class MoveSteps(CameraSize owner) : IEnumerator
{
    private Node _node = null!;
    private Vector3 _end;
    private float _speed;
    private Action? _done;
    private int _state;

    public object? Current { get; private set; }

    public MoveSteps Begin(Vector3 end, float speed, Action? done)
    {
        _end = end;
        _speed = speed;
        _done = done;
        _state = 0;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                owner.moving = true;
                _node = owner.focalCamera!.Node;
                return _speed > 0 ? StepOrSettle() : Settle();
            case 1:
                return StepOrSettle();
            case 2:
                _state = 3;
                Current = null;
                _node.Position = _end;
                var done = _done;
                _done = null;
                done?.Invoke();
                owner.moving = false;
                return false;
            default:
                return false;
        }
    }

    private bool StepOrSettle()
    {
        if (!(Vector3.Distance(_node.Position, _end) > 0.1f)) return Settle();
        _node.Position = CameraSize.MoveTowards(_node.Position, _end, _speed * owner.Time.DeltaTime);
        Current = Wait.FixedStep;
        _state = 1;
        return true;
    }

    private bool Settle()
    {
        Current = Wait.FixedStep;
        _state = 2;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
