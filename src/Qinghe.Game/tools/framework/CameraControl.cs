/*
 * Looks up a camera's size and position by tool number and glides a camera to given values, both
 * size and position closing in at each fixed step until they are near enough.
 */
using System.Collections;
using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A camera size and position for one tool number.</summary>
public sealed class ToolCameraParameter
{
    public int Num;
    public string Description = "";
    public float orSize;
    public Vector3 CameraPos;
}

/// <summary>A table-driven glide of a camera to a size and position; kept for tools that want it.</summary>
public sealed class CameraControl : Behaviour
{
    public List<ToolCameraParameter> tcP = new();
    public bool CameraIsMove;

    public ToolCameraParameter? GetTcP(int id) => tcP.Find(p => p.Num == id);

    public IEnumerator MoveCamera(Camera camera, float size, Vector3 localPosition)
    {
        CameraIsMove = true;
        camera.Enabled = true;
        // The starting distance doubles as the speed, so any move takes about one second: 20 units
        // at a 0.02 s step moves 0.4 a step. The size instead closes a share of its remaining gap,
        // so it slows as it nears and ends within 0.1 of the goal, not exactly on it.
        float d = Vector3.Distance(camera.Node.LocalPosition, localPosition);
        while (true)
        {
            yield return Wait.FixedStep;
            bool sizeDone = MathF.Abs(camera.OrthographicSize - size) <= 0.1f;
            if (sizeDone && Vector3.Distance(camera.Node.LocalPosition, localPosition) <= 0.1f)
            {
                CameraIsMove = false;
                yield break;
            }
            if (!sizeDone) camera.OrthographicSize += (size - camera.OrthographicSize) * 3 * Time.DeltaTime;
            camera.Node.LocalPosition = CameraSize.MoveTowards(camera.Node.LocalPosition, localPosition, d * Time.DeltaTime);
        }
    }

    public void CameraMoveToTarget(int toolNumber) { }
}
