namespace Qinghe.Game;

/// <summary>What a painting tool works on: the surfaces of its objects, one strip at a time, or toe covers lifted by their clips.</summary>
public enum PaintTargets
{
    /// <summary>Every operable object at once; done at the threshold over all of them.</summary>
    Surface,
    /// <summary>The toe hairs' strips, one after another, each done at the threshold (the toe paste).</summary>
    Strips,
    /// <summary>The toe covers: their grime is painted, each cover is lifted by its clip, and the clips finish the tool (the nail removal).</summary>
    Covers,
}

/// <summary>The template values and painting rules of a skin-painting tool.</summary>
public sealed record PaintToolLook
{
    public required SmearMode SmearMode { get; init; }
    /// <summary>The brush: a soft oval of this many texture pixels.</summary>
    public required int BrushWidth { get; init; }
    public required int BrushHeight { get; init; }
    /// <summary>Exponent applied to the pattern's sampling coordinates.</summary>
    public float WarpFactor { get; init; } = 1f;
    public PaintTargets Targets { get; init; } = PaintTargets.Surface;
    /// <summary>Fill only: each pixel fades in over ten passes over the picture as it is (the sprinkler's mist)
    /// instead of being revealed from a transparent picture at once.</summary>
    public bool FadesIn { get; init; }
    /// <summary>Hide only: the picture is made transparent when its record is built (the foot grinder).</summary>
    public bool BlanksPicture { get; init; }
    /// <summary>The worked objects stay shown when the tool is done (the foam, the wetted skin) for the tools that follow.</summary>
    public bool KeepsWorkShown { get; init; }
    /// <summary>A curl of skin grows on the blade while it works (the scraper).</summary>
    public bool GrowsCurl { get; init; }

    /// <summary>Whether building a record makes the picture transparent, for a smear mode and these rules.</summary>
    public static bool ClearsPicture(SmearMode smearMode, PaintToolLook? paint) =>
        smearMode == SmearMode.Fill ? !(paint?.FadesIn ?? false) : paint?.BlanksPicture ?? false;
}
