using Qinghe.Engine;

namespace Qinghe.Game;

/// <summary>What one brush stamp did to one record.</summary>
/// <param name="Found">Pixels painted by this stamp (each one that was still paintable under the brush).</param>
/// <param name="Counted">Coloured pixels that became painted and were added to the progress sums.</param>
/// <param name="Touched">The brush's rectangle clipped to the texture, marked for upload; empty when nothing was painted.</param>
public readonly record struct StampResult(int Found, int Counted, RectInt Touched)
{
    /// <summary>At least one pixel was found: time for the dandruff, the click effect and the paint sounds.</summary>
    public bool AnyFound => Found > 0;
}
