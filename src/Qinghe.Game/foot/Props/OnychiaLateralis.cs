using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>
/// An ingrown toenail: the two side slivers the pliers pull (<c>*_toe_trim</c>, shown only once gripped)
/// and the edges as they sit in the skin (<c>*_redundant_toenail</c>), plus the two sides the razor
/// smooths (<see cref="left"/>, <see cref="right"/>).
/// </summary>
public sealed class OnychiaLateralis : Behaviour
{
    public SpriteRenderer? bigToe;
    public Node? left, right;
    public SpriteRenderer? left_toe_trim, left_redundant_toenail, right_toe_trim, right_redundant_toenail;

    /// <summary>The nail starts untrimmed.</summary>
    protected override void OnEnable()
    {
        if (left_toe_trim is not null) left_toe_trim.Enabled = false;
        if (right_toe_trim is not null) right_toe_trim.Enabled = false;
        if (left_redundant_toenail is not null) left_redundant_toenail.Enabled = true;
        if (right_redundant_toenail is not null) right_redundant_toenail.Enabled = true;
    }
}
