using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// A camera glide as a routine body that can be started again, so a zoom or move on each press makes
/// no garbage: the steps are those of a plain iterator; only the object is kept from one glide to the
/// next. A glide goes in steps (<see cref="Step"/>), then settles on its end at the next fixed step.
/// </summary>
internal abstract class GlideSteps(CameraSize owner) : IEnumerator
{
    private Action? _done;
    private int _state;

    protected CameraSize Owner => owner;

    public object? Current { get; private set; }

    protected void Begin(Action? done)
    {
        _done = done;
        _state = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        switch (_state)
        {
            case 0:
                Start();
                return Step() ? Go() : Settle();
            case 1:
                return Step() ? Go() : Settle();
            case 2:
                _state = 3;
                Current = null;
                Land();
                var done = _done;
                _done = null;
                done?.Invoke();
                Finished();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Marks the glide under way and takes what it glides.</summary>
    protected abstract void Start();

    /// <summary>Moves one step and says how long to wait (<see cref="StepWait"/>); false once there is no step left.</summary>
    protected abstract bool Step();

    /// <summary>What the step waits for before the next one.</summary>
    protected object? StepWait { get; set; }

    /// <summary>Puts the camera on the glide's end.</summary>
    protected abstract void Land();

    /// <summary>Marks the glide over.</summary>
    protected abstract void Finished();

    private bool Go()
    {
        Current = StepWait;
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

/// <summary>The focal camera's zoom: eases the size a step at the end of each frame.</summary>
internal sealed class ZoomSteps(CameraSize owner) : GlideSteps(owner)
{
    private Camera _camera = null!;
    private float _size, _step, _start, _i;
    private bool _eases;

    public ZoomSteps Begin(float size, float step, Action? done)
    {
        (_size, _step) = (size, step);
        Begin(done);
        return this;
    }

    protected override void Start()
    {
        Owner.focusing = true;
        _camera = Owner.focalCamera!;
        _eases = _step > 0 && _size > 0 && _camera.OrthographicSize != _size;
        _start = _camera.OrthographicSize;
        _i = -_step;
    }

    protected override bool Step()
    {
        if (!_eases) return false;
        _i += _step;
        if (!(_i < 1)) return false;
        _camera.OrthographicSize = _start + (_size - _start) * _i;
        StepWait = Wait.EndOfFrame;
        return true;
    }

    protected override void Land() => _camera.OrthographicSize = _size > 0 ? _size : CameraSize.Max_size;

    protected override void Finished() => Owner.focusing = false;
}

/// <summary>The focal camera's move: towards the end point at a speed a fixed step.</summary>
internal sealed class MoveSteps(CameraSize owner) : GlideSteps(owner)
{
    private Node _node = null!;
    private Vector3 _end;
    private float _speed;

    public MoveSteps Begin(Vector3 end, float speed, Action? done)
    {
        (_end, _speed) = (end, speed);
        Begin(done);
        return this;
    }

    protected override void Start()
    {
        Owner.moving = true;
        _node = Owner.focalCamera!.Node;
    }

    protected override bool Step()
    {
        if (!(_speed > 0) || !(Vector3.Distance(_node.Position, _end) > 0.1f)) return false;
        _node.Position = CameraSize.MoveTowards(_node.Position, _end, _speed * Owner.Time.DeltaTime);
        StepWait = Wait.FixedStep;
        return true;
    }

    protected override void Land() => _node.Position = _end;

    protected override void Finished() => Owner.moving = false;
}
