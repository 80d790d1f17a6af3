using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Turns the pointer into down, move and up events with their world points, optionally only
/// for presses that land on this object's collider.</summary>
public sealed class OneTouchReceiver : Behaviour
{
    /// <summary>The only layer whose colliders count as a hit on this object.</summary>
    public const int HitLayerMask = 1 << GameLayers.Tool;
    public const float HitDistance = 100f;

    public bool checkIfHitThisObject;
    public BeginEvent eventWhenTouchDown = new();
    public BeginEvent eventWhenTouchMove = new();
    public BeginEvent eventWhenTouchUp = new();
    public bool isEnabled;

    protected override void Start() => isEnabled = true;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var world = PointerWorld();
            if (!checkIfHitThisObject) { eventWhenTouchDown.Invoke(world); return; }
            var hit = PhysicsWorld2D.Install(Runtime).Raycast(new Vector2(world.X, world.Y), Vector2.Zero, HitDistance, HitLayerMask);
            if (hit.Collider is not null && hit.SceneObject == SceneObject) eventWhenTouchDown.Invoke(world);
        }
        else if (Input.GetMouseButtonUp(0)) eventWhenTouchUp.Invoke(PointerWorld());
        else if (Input.GetMouseButton(0)) eventWhenTouchMove.Invoke(PointerWorld());
    }

    private Vector3 PointerWorld()
    {
        var camera = InputUnified.ToolCamera;
        return camera is null ? Vector3.Zero : camera.ScreenToWorldPoint(new Vector3(Input.MousePosition, 0));
    }
}
