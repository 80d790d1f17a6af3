/*
 * Turns a drag into steady movement of a dial and its arm. Update compares the finger with the
 * point where the drag began and stores a direction; FixedUpdate applies that direction at each
 * fixed step, so a finger held still after a drag keeps the dial moving until it lifts.
 */
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A dial turned by dragging: sideways turns it, down lowers its arm, up raises the arm back
/// (never above world y = 0).</summary>
public sealed class Rotary : Behaviour
{
#pragma warning disable CS8981 // the game's own name for the dial's directions
    /// <summary>
    /// Up and down are opposite to the finger: a drag down the screen gives up, which lowers the
    /// arm.
    /// </summary>
    public enum direction { none = 0, up = 1, left = 2, down = 3, right = 4 }
#pragma warning restore CS8981

    public Node? radius;
    public Node? target;
    public direction _direction;
    /// <summary>
    /// Where the drag began; it stays put during the drag, so offset is the whole distance, not one
    /// frame's. Zero means not set.
    /// </summary>
    public Vector3 lastPos;
    public Vector3 offset;

    protected override void Start()
    {
        if (target is not null) Node.Position = target.Position;
    }

    protected override void Update()
    {
        if (InputUnified.GetMouseDown)
        {
            lastPos = Finger();
            return;
        }
        if (InputUnified.IsTouching)
        {
            var now = Finger();
            if (lastPos == Vector3.Zero) lastPos = now;
            offset = lastPos - now;
            // A zero offset is skipped, since normalizing it would give NaN; the last direction
            // stays.
            if (offset != Vector3.Zero) _direction = DirectionOf(offset);
            return;
        }
        lastPos = offset = Vector3.Zero;
        _direction = direction.none;
    }

    /// <summary>Where the drag went, given as start minus now.</summary>
    public static direction DirectionOf(Vector3 startMinusNow)
    {
        // Normalizing keeps the signs, which are all that is used. Start (2, 1) and now (0, 0)
        // give (2, 1): sideways wins, also on a tie, and positive X means left.
        var n = Vector3.Normalize(startMinusNow);
        if (MathF.Abs(startMinusNow.X) >= MathF.Abs(startMinusNow.Y)) return n.X > 0 ? direction.left : direction.right;
        return n.Y >= 0 ? direction.up : direction.down;
    }

    protected override void FixedUpdate()
    {
        if (target is null || radius is null) return;
        float a = radius.Position.Y;
        float b = Node.EulerAngles.Z;
        // Brings the angle to a signed form: 350 becomes -10.
        if (b > 180f) b -= 360f;
        switch (_direction)
        {
            case direction.up: a -= 0.1f; break;
            // From -0.05 a step would reach 0.05, so Min stops it at 0.
            case direction.down: if (a < 0) a = MathF.Min(0f, a + 0.1f); break; // rounding must not lift it past 0
            case direction.left: b -= 2f; break;
            case direction.right: b += 2f; break;
        }
        radius.Position = new Vector3(0, a, radius.Position.Z);
        Node.EulerAngles = new Vector3(0, 0, b);
    }

    private static Vector3 Finger() => InputUnified.WorldPosition(Camera.Main, 0);
}
