using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>Tilts the rub where it meets the foot's side markers, so it lies along the toe's edge.</summary>
public sealed class RubColliderInfo : Behaviour
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Node.Parent is not { } parent) return;
        float z = other.SceneObject.Name switch { "right" => -45f, "left" => 45f, _ => 0f };
        parent.Rotation = z == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180f);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        if (Node.Parent is { } parent) parent.Rotation = Quaternion.Identity;
    }
}
