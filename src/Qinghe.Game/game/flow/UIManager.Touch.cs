using Qinghe.Engine;

namespace Qinghe.Game;

// The UI flag belongs to one touch: once that touch has ended (released over anything, cancelled, or
// the element that took it was hidden by its own press), the tools may take the next one.
public sealed partial class UIManager
{
    protected override void Update()
    {
        if (isClickUI && !TouchHeld(Input)) isClickUI = false;
    }

    /// <summary>Whether a touch is down and still going.</summary>
    public static bool TouchHeld(InputState input) =>
        input.TryGetTouch(out var touch) && touch.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
