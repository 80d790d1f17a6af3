using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Drags its object with the finger for as long as a press that landed on its collider is held.</summary>
public sealed class ToolDrag : Behaviour
{
    /// <summary>Cleared from outside during a press, the object stops where it is until it is set again.</summary>
    public bool isFollow;
    public Collider2D? _collider2D;
    /// <summary>The object's screen position at the press; its z is the depth of the conversions.</summary>
    public Vector3 myScreenPos;
    /// <summary>Object minus finger world position at the press.</summary>
    public Vector3 offset;

    protected override void Awake() => _collider2D ??= GetBehaviour<Collider2D>();

    // Sent by the 2D colliders when a press begins over this object.
    private void OnMouseDown() => StartRoutine(FollowPress());

    private IEnumerator FollowPress()
    {
        var camera = InputUnified.ToolCamera;
        if (camera is null) yield break;
        isFollow = true;
        myScreenPos = camera.WorldToScreenPoint(Node.Position);
        offset = Node.Position - FingerOnPlane(camera);
        while (Input.GetMouseButton(0) && (_collider2D is null || (!_collider2D.IsDestroyed && _collider2D.Enabled)))
        {
            if (isFollow && InputUnified.ToolCamera is { } current) Node.Position = FingerOnPlane(current) + offset;
            yield return Wait.FixedStep;
        }
    }

    private Vector3 FingerOnPlane(Camera camera) => camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, myScreenPos.Z));
}
