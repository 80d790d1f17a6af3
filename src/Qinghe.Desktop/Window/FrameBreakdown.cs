using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Qinghe.Engine;

namespace Qinghe.Desktop;

/// <summary>
/// What one window frame was made of: from its update's start to the next one's, the game step (by
/// part), the drawing (uploads, then the passes), handing it to the screen, and what the loop did in
/// between; with what was drawn and the garbage collections that fell in it.
/// </summary>
public struct FrameBreakdown
{
    /// <summary>The game's frame count when it was stepped.</summary>
    public int Frame;
    /// <summary>From this frame's update start to the next one's.</summary>
    public double FrameMs;
    /// <summary>The mouse read and what runs on it before the step (the autoplayer's finger).</summary>
    public double InputMs;
    public double StepMs;
    /// <summary>The step's parts, indexed by <see cref="StepPart"/>.</summary>
    public StepParts Parts;
    /// <summary>Texture uploads before the first draw.</summary>
    public double UploadMs;
    /// <summary>The renderer's passes and the copy of the kept frame to the back buffer.</summary>
    public double DrawMs;
    /// <summary>The buffer swap (software GL finishes its drawing here).</summary>
    public double PresentMs;
    public long RedrawnPixels;
    /// <summary>Pixels the drawing covered, each as often as it was drawn over (0 when the frame was drawn whole).</summary>
    public long FilledPixels;
    public int DrawCalls, RowsUploaded, Uploads;
    public int Gen0, Gen1, Gen2;
    public double GcPauseMs;
    /// <summary>What the game was doing (the level, its state, the curtain), filled for long frames only.</summary>
    public string? Where;

    /// <summary>The frame's time outside the input, step, drawing and present: the loop, waiting.</summary>
    public readonly double OtherMs => Math.Max(0, FrameMs - InputMs - StepMs - UploadMs - DrawMs - PresentMs);

    [System.Runtime.CompilerServices.InlineArray(StepProfile.PartCount)]
    public struct StepParts
    {
        private double _ms;
    }

    /// <summary>The step's largest part and its time.</summary>
    public readonly (StepPart Part, double Ms) LargestPart()
    {
        var best = (StepPart.FixedSteps, 0.0);
        for (int i = 0; i < StepProfile.PartCount; i++)
            if (Parts[i] > best.Item2) best = ((StepPart)i, Parts[i]);
        return best;
    }

    /// <summary>One line for the log.</summary>
    public readonly string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        var (part, partMs) = LargestPart();
        var text = new StringBuilder();
        text.Append(c, $"Long frame {FrameMs:0} ms (frame {Frame}, {Where ?? "?"}): input {InputMs:0.0} ms, step {StepMs:0.0} ms (most in {part} {partMs:0.0}), ");
        text.Append(c, $"uploads {UploadMs:0.0} ms ({RowsUploaded} rows in {Uploads}), draw {DrawMs:0.0} ms ({DrawCalls} calls, {RedrawnPixels} pixels redrawn, {FilledPixels} filled), ");
        text.Append(c, $"present {PresentMs:0.0} ms, other {OtherMs:0.0} ms");
        if (Gen0 + Gen1 + Gen2 > 0) text.Append(c, $"; GC {Gen0}/{Gen1}/{Gen2} (gen 0/1/2), paused {GcPauseMs:0.0} ms");
        text.Append('.');
        return text.ToString();
    }

    /// <summary>The figures as JSON, for bench/ to read.</summary>
    public readonly JsonObject ToJson()
    {
        var parts = new JsonObject();
        for (int i = 0; i < StepProfile.PartCount; i++)
            if (Parts[i] >= 0.05) parts[((StepPart)i).ToString()] = Math.Round(Parts[i], 1);
        return new JsonObject
        {
            ["frame"] = Frame,
            ["where"] = Where,
            ["ms"] = Math.Round(FrameMs, 1),
            ["inputMs"] = Math.Round(InputMs, 1),
            ["stepMs"] = Math.Round(StepMs, 1),
            ["stepParts"] = parts,
            ["uploadMs"] = Math.Round(UploadMs, 1),
            ["drawMs"] = Math.Round(DrawMs, 1),
            ["presentMs"] = Math.Round(PresentMs, 1),
            ["otherMs"] = Math.Round(OtherMs, 1),
            ["pixels"] = RedrawnPixels,
            ["filledPixels"] = FilledPixels,
            ["drawCalls"] = DrawCalls,
            ["rowsUploaded"] = RowsUploaded,
            ["gc"] = $"{Gen0}/{Gen1}/{Gen2}",
            ["gcPauseMs"] = Math.Round(GcPauseMs, 1),
        };
    }
}
