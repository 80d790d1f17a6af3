using System.Numerics;

namespace Qinghe.Engine;

/// <summary>
/// What the player's hands did this frame. The host writes the raw pointer and keys; at the start
/// of each frame the engine turns them into the first touch (began, moved, stationary, ended) and
/// into held, down and up states for buttons and keys.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _buttonsRaw = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsBefore = new bool[3];
    private readonly HashSet<Key> _keysRaw = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _keysBefore = new();
    private readonly System.Text.StringBuilder _typedRaw = new();
    private Vector2 _pointerRaw;
    private Vector2 _pointer;
    private Vector2 _touchStartPointer;
    private bool _touchDown;
    private bool _cancelRequested;
    private Touch _touch;
    private int _touchCount;
    private int _fingerId = -1;
    private int _nextFingerId;
    private readonly Func<float> _deltaTime;

    internal InputState(Func<float> deltaTime) => _deltaTime = deltaTime;

    /// <summary>The game's virtual screen in pixels.</summary>
    public int ScreenWidth { get; set; } = 1080;
    /// <summary>The virtual screen's height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1920;
    /// <summary>The virtual screen's size in pixels.</summary>
    public Vector2 ScreenSize => new(ScreenWidth, ScreenHeight);
    /// <summary>Dots per inch of the virtual screen (a phone's, so sizes in inches come out as on one).</summary>
    public float Dpi { get; set; } = 320f;

    // ---- written by the host ----

    /// <summary>Sets the pointer position (virtual pixels) and whether each mouse button is held.</summary>
    public void SetPointer(Vector2 position, bool left, bool right = false, bool middle = false)
    {
        _pointerRaw = position;
        _buttonsRaw[0] = left;
        _buttonsRaw[1] = right;
        _buttonsRaw[2] = middle;
    }

    /// <summary>Moves the pointer (virtual pixels), buttons as they are.</summary>
    public void SetPointerPosition(Vector2 position) => _pointerRaw = position;
    /// <summary>Sets whether one mouse button is held.</summary>
    public void SetButton(MouseButton button, bool held) => _buttonsRaw[(int)button] = held;

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) _keysRaw.Add(key);
        else _keysRaw.Remove(key);
    }

    /// <summary>Text typed since the last frame, for text fields.</summary>
    public void AddTypedText(string text) => _typedRaw.Append(text);

    /// <summary>Ends the current touch (the window lost focus); buttons read as released.</summary>
    public void CancelPointer()
    {
        _cancelRequested = true;
        Array.Clear(_buttonsRaw);
        _keysRaw.Clear();
    }

    // ---- read by the game ----

    /// <summary>Touches this frame: 1 while the pointer is pressed or just released, else 0.</summary>
    public int TouchCount => _touchCount;

    /// <summary>The touch at an index (only 0 exists); throws for any other.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || _touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist; {TouchCount} touches this frame.");
        return _touch;
    }

    /// <summary>The first touch this frame, if any.</summary>
    public bool TryGetTouch(out Touch touch)
    {
        touch = _touch;
        return _touchCount > 0;
    }

    /// <summary>The pointer in virtual screen pixels (origin bottom-left, y up).</summary>
    public Vector2 MousePosition => _pointer;
    /// <summary>Whether the mouse button (0 left, 1 right, 2 middle) is held this frame.</summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && _buttons[button];
    /// <summary>Whether the mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _buttons[button] && !_buttonsBefore[button];
    /// <summary>Whether the mouse button came up this frame.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_buttons[button] && _buttonsBefore[button];
    /// <summary>Whether the mouse button is held this frame.</summary>
    public bool GetMouseButton(MouseButton b) => GetMouseButton((int)b);
    /// <summary>Whether the mouse button went down this frame.</summary>
    public bool GetMouseButtonDown(MouseButton b) => GetMouseButtonDown((int)b);
    /// <summary>Whether the mouse button came up this frame.</summary>
    public bool GetMouseButtonUp(MouseButton b) => GetMouseButtonUp((int)b);

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(Key key) => _keys.Contains(key);
    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_keysBefore.Contains(key);
    /// <summary>Whether the key came up this frame.</summary>
    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _keysBefore.Contains(key);
    /// <summary>Whether any key or the left button went down this frame.</summary>
    public bool AnyKeyDown => _keys.Any(k => !_keysBefore.Contains(k)) || GetMouseButtonDown(0);
    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Set by the game when the mouse pointer should not show (a tool is the pointer); the window host reads it.</summary>
    public bool HidePointer { get; set; }

    /// <summary>Frame start: the raw state becomes this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_buttons, _buttonsBefore, 3);
        _keysBefore.Clear();
        _keysBefore.UnionWith(_keys);
        _keys.Clear();
        _keys.UnionWith(_keysRaw);
        TypedText = _typedRaw.ToString();
        _typedRaw.Clear();

        Vector2 previous = _pointer;
        _pointer = _pointerRaw;
        bool cancel = _cancelRequested;
        _cancelRequested = false;
        Array.Copy(_buttonsRaw, _buttons, 3);
        if (cancel) Array.Clear(_buttons);

        float dt = _deltaTime();
        bool held = _buttons[0];
        if (_touchDown)
        {
            if (cancel) { _touch = new Touch(_fingerId, previous, Vector2.Zero, TouchPhase.Canceled, dt); _touchDown = false; _touchCount = 1; }
            else if (!held) { _touch = new Touch(_fingerId, _pointer, _pointer - previous, TouchPhase.Ended, dt); _touchDown = false; _touchCount = 1; }
            else
            {
                var delta = _pointer - previous;
                _touch = new Touch(_fingerId, _pointer, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, dt);
                _touchCount = 1;
            }
        }
        else if (held && !cancel)
        {
            _fingerId = _nextFingerId++;
            _touchDown = true;
            _touchStartPointer = _pointer;
            _touch = new Touch(_fingerId, _pointer, Vector2.Zero, TouchPhase.Began, dt);
            _touchCount = 1;
        }
        else _touchCount = 0;
    }

    /// <summary>Where the current touch began.</summary>
    public Vector2 TouchStartPosition => _touchStartPointer;
}
