using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Makes a tool follow the finger at the distance it had when the press began, flies it in and out
/// of view, and tells which way the finger is moving.
/// </summary>
public sealed class MoveTool : Behaviour
{
    public enum MovingDirection { none = 0, Upper = 1, Right = 2, Lower = 3, Left = 4 }

    /// <summary>Speed of <see cref="DoMove"/>, world units per second.</summary>
    public float move_speed = 15f;
    /// <summary>The tool follows the finger; set through <see cref="isFollow"/> to pick up a held finger.</summary>
    public bool follow = true;
    /// <summary>The tool's world position when the press began.</summary>
    public Vector3 downPos;
    /// <summary>Finger minus tool at the press; non-zero marks a press the tool follows.</summary>
    public Vector3 offset;
    /// <summary>The finger's world position when the press began.</summary>
    public Vector3 startPos;
    /// <summary>The finger's world position at the previous fixed step (zero: none yet).</summary>
    public Vector3 lastEuler;
    /// <summary>Previous minus current finger world position.</summary>
    public Vector3 euler;
    public MovingDirection movingDirection = MovingDirection.none;

    public bool isFollow
    {
        get => follow;
        set
        {
            follow = value;
            if (!value) return;
            // Picks the drag up from where the finger is now, so the tool does not jump.
            downPos = Node.Position;
            if (InputUnified.IsTouching) startPos = FingerWorld();
            offset = startPos - downPos;
        }
    }

    /// <summary>The dominant direction of a finger movement given as previous minus current position;
    /// ties go to the horizontal axis.</summary>
    public static MovingDirection DirectionOf(Vector3 previousMinusCurrent)
    {
        if (previousMinusCurrent.LengthSquared() == 0f) return MovingDirection.none;
        var n = Vector3.Normalize(previousMinusCurrent);
        if (MathF.Abs(n.X) >= MathF.Abs(n.Y))
        {
            if (n.X > 0) return MovingDirection.Left;
            if (n.X < 0) return MovingDirection.Right;
            return MovingDirection.none;
        }
        return n.Y < 0 ? MovingDirection.Upper : MovingDirection.Lower;
    }

    /// <summary>Flies the tool to <paramref name="end"/>; a start of zero flies from where it is.
    /// Following is off during the flight and <paramref name="followAtEnd"/> afterwards; a finger
    /// already down when the tool lands drives it from there.</summary>
    public IEnumerator DoMove(Vector3 start, Vector3 end, bool showAtEnd, bool followAtEnd)
    {
        follow = false;
        if (start != Vector3.Zero) Node.Position = start;
        yield return Wait.EndOfFrame;
        while (Vector3.Distance(Node.Position, end) > 0.1f)
        {
            Node.Position = CameraSize.MoveTowards(Node.Position, end, move_speed * Time.DeltaTime);
            yield return Wait.FixedStep;
        }
        SceneObject.SetActive(showAtEnd);
        isFollow = followAtEnd;
    }

    protected override void Update()
    {
        if (!follow) return;
        if (InputUnified.GetMouseDown)
        {
            if (TouchOnUI()) return;
            downPos = Node.Position;
            startPos = FingerWorld();
            offset = startPos - downPos;
        }
        else if (InputUnified.IsTouching)
        {
            if (TouchOnUI()) return;
            if (offset != Vector3.Zero) Node.Position = downPos + FingerWorld() - startPos;
        }
        else
        {
            // Cleared wherever the finger is lifted (or a cancelled touch vanished), so a later press
            // that begins on the UI finds no stale press to continue.
            startPos = downPos = offset = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        if (InputUnified.GetMouseDown)
        {
            lastEuler = FingerWorld();
            return;
        }
        if (InputUnified.IsTouching)
        {
            var finger = FingerWorld();
            if (lastEuler == Vector3.Zero) lastEuler = finger;
            euler = lastEuler - finger;
            movingDirection = DirectionOf(euler);
            lastEuler = finger;
            return;
        }
        // Released, or a frame without fixed steps swallowed the release: no direction without a finger.
        lastEuler = Vector3.Zero;
        movingDirection = MovingDirection.none;
    }

    protected override void OnDisable() => StopAllRoutines();

    private static Vector3 FingerWorld() => InputUnified.WorldPosition(InputUnified.ToolCamera, 0);

    private static bool TouchOnUI() => InputUnified.IsOverUI || InputUnified.UIPressed;
}
