using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>A guide marker that keeps spinning while enabled, so it draws the eye to the next target.</summary>
public sealed class VirtualBox : Behaviour
{
    /// <summary>One degree per fixed step: 50 degrees a second at the default step.</summary>
    public const float DegreesPerStep = 1f;

    protected override void FixedUpdate() => Node.RotateZ(DegreesPerStep);
}
