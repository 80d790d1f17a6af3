using System.Numerics;
using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>One side of a trimmed nail that the razor passes over.</summary>
public sealed class OnychiaLateralisItem : Behaviour
{
    public enum ItemType { right = 0, left = 1 }

    public ItemType _type;
    /// <summary>Its world position at creation.</summary>
    public Vector3 defaultVec;

    protected override void Awake()
    {
        defaultVec = Node.Position;
        Node.Rotation = Quaternion.Identity;
    }
}
