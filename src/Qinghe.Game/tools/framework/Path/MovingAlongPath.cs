using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// Carries its object along a list of points at a constant speed, optionally turning it at each
/// corner, looping, or raising <see cref="eventAtEnd"/> when a one-way path ends.
/// </summary>
public sealed class MovingAlongPath : Behaviour
{
    /// <summary>A corner this close to a full reversal counts as one: the object is mirrored, not turned.</summary>
    public const float ReversalTolerance = 1e-3f;

    public bool moveWhenStart;
    public bool localMovement;
    public bool reverse;
    public bool closure = true;
    public bool loop = true;
    public float speed = 3f;
    public float delayAtCorner;
    public bool rotateAtCorner;
    public float rotationTime = 0.3f;
    public Action? eventAtEnd;
    public List<Vector3> points = new();

    public List<Vector3> myPoints = new();
    public float tPos;
    public float tAngle;
    public Vector3 originalScale;
    public Vector3 originalRotation;

    // Summed frame fractions fall a hair short of 1 (ten 0.1 s frames make 0.99999994); within this a segment or turn is done.
    private const float DoneTolerance = 1e-5f;

    private Routine? _routine;

    public bool IsMoving => _routine is { IsDone: false };

    protected override void OnEnable()
    {
        myPoints = BuildTravelledPoints(points, reverse, closure);
        originalScale = Node.LocalScale;
        originalRotation = Node.EulerAngles;
        if (moveWhenStart) StartMove();
    }

    /// <summary>The authored points, out and back with <paramref name="reverse"/>, else closed to the first with <paramref name="closure"/>.</summary>
    public static List<Vector3> BuildTravelledPoints(IReadOnlyList<Vector3> points, bool reverse, bool closure)
    {
        var list = new List<Vector3>(points);
        if (reverse)
        {
            for (int i = points.Count - 2; i >= 0; i--) list.Add(points[i]);
        }
        else if (closure && points.Count > 0)
        {
            list.Add(points[0]);
        }
        return list;
    }

    public void StartMove()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(FollowPath());
    }

    /// <summary>Hides the object; it stays in the scene and can be shown and started again.</summary>
    public void Destroy() => SceneObject.SetActive(false);

    private IEnumerator FollowPath()
    {
        while (true)
        {
            int n = myPoints.Count;
            if (n < 2)
            {
                // Nothing to travel: looping here would spin forever inside one frame.
                Log.Warning($"MovingAlongPath on '{Name}' has {n} point(s) to travel; it stays where it is.");
                eventAtEnd?.Invoke();
                yield break;
            }

            for (int i = 0; i < n - 1; i++)
            {
                if (i > 0 && rotateAtCorner)
                    yield return Turn(MathUtil.CalculateAngleBetweenTwoVectors(myPoints[i] - myPoints[i - 1], myPoints[i + 1] - myPoints[i]));
                yield return Travel(myPoints[i], myPoints[i + 1]);
                if (delayAtCorner > 0) yield return Wait.Seconds(delayAtCorner);
            }

            if (!loop)
            {
                eventAtEnd?.Invoke();
                yield break;
            }
            if (rotateAtCorner)
            {
                if (closure) yield return Turn(MathUtil.CalculateAngleBetweenTwoVectors(myPoints[n - 1] - myPoints[n - 2], myPoints[1] - myPoints[0]));
                else
                {
                    Node.LocalScale = originalScale;
                    Node.EulerAngles = originalRotation;
                }
            }
        }
    }

    private IEnumerator Travel(Vector3 a, Vector3 b)
    {
        float length = Vector3.Distance(a, b);
        while (true)
        {
            // A zero-length segment is done in its first frame, on its point.
            tPos = length > 0f ? tPos + Time.DeltaTime * speed / length : 1f;
            var at = tPos >= 1f - DoneTolerance ? b : a + (b - a) * tPos;
            if (localMovement) Node.LocalPosition = at;
            else Node.Position = at;
            yield return null;
            if (tPos >= 1f - DoneTolerance) break;
        }
        tPos = 0f;
    }

    private IEnumerator Turn(float angle)
    {
        if (angle == 0f) yield break;
        if (MathF.Abs(MathF.Abs(angle) - 180f) <= ReversalTolerance)
        {
            var s = Node.LocalScale;
            Node.LocalScale = new Vector3(-s.X, s.Y, s.Z);
            yield break;
        }
        float z0 = Node.EulerAngles.Z;
        while (true)
        {
            tAngle += rotationTime > 0f ? Time.DeltaTime / rotationTime : 1f;
            var e = Node.EulerAngles;
            Node.EulerAngles = new Vector3(e.X, e.Y, z0 + angle * (tAngle >= 1f - DoneTolerance ? 1f : tAngle));
            yield return null;
            if (tAngle >= 1f - DoneTolerance) break;
        }
        tAngle = 0f;
    }
}
