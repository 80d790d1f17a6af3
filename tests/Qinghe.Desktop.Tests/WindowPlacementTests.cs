/*
 * Checks that a stored window place is brought back onto an existing monitor and that it survives
 * a trip through a file. A table of stored places and monitor lists is run through ClampOnto,
 * while the file test saves, loads, and then hands Load two broken files. Both tests compare whole
 * WindowPlacement values, so a difference in the final flag fails them as surely as one in a
 * coordinate.
 */
namespace Qinghe.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1040), Right = new(1920, 0, 1280, 984);

    /// <summary>
    /// The order of the monitors counts. With Right listed first, a window off every monitor lands
    /// there: x is 3200 - 540 = 2660 and y is 984 - 960 = 24. With Left alone, x = 2000 is pulled
    /// back to 1920 - 540 = 1380.
    /// </summary>
    public static TheoryData<string, WindowPlacement, ScreenArea[], WindowPlacement> Cases => new()
    {
        { "fits where it was", new(100, 80, 540, 960, false), [Left, Right], new(100, 80, 540, 960, false) },
        { "on the second monitor", new(2000, 10, 540, 900, true), [Left, Right], new(2000, 10, 540, 900, true) },
        { "second monitor gone: back on the first", new(2000, 10, 540, 900, false), [Left], new(1380, 10, 540, 900, false) },
        { "taller than the monitor: shrunk to it", new(0, 0, 700, 2000, false), [Left], new(0, 0, 700, 1040, false) },
        { "half off the top left", new(-300, -200, 540, 960, false), [Left], new(0, 0, 540, 960, false) },
        { "off every monitor: the primary", new(9000, 9000, 540, 960, false), [Right, Left], new(2660, 24, 540, 960, false) },
        { "no monitors known: as stored", new(-50, -50, 540, 960, false), [], new(-50, -50, 540, 960, false) },
        { "a sliver of a window grows to the least size", new(10, 10, 20, 30, false), [Left], new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void A_stored_place_is_brought_onto_a_monitor_that_exists(string what, WindowPlacement stored, ScreenArea[] monitors, WindowPlacement expected)
    {
        Assert.True(expected == stored.ClampOnto(monitors), what);
    }

    [Fact]
    public void The_window_file_round_trips_and_a_broken_one_is_ignored_with_a_warning()
    {
        var dir = Directory.CreateTempSubdirectory("qinghe-window-").FullName;
        var path = Path.Combine(dir, WindowPlacement.FileName);
        var warnings = new List<string>();
        new WindowPlacement(12, 34, 600, 1000, true).Save(path, warnings.Add);
        Assert.Equal(new WindowPlacement(12, 34, 600, 1000, true), WindowPlacement.Load(path, warnings.Add));

        File.WriteAllText(path, "{ not json");
        Assert.Null(WindowPlacement.Load(path, warnings.Add));
        File.WriteAllText(path, """{"x":0,"y":0,"width":-5,"height":900}""");
        Assert.Null(WindowPlacement.Load(path, warnings.Add));
        // One warning for each broken file, so the good save and load before them must have added
        // none.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.Contains(path, w));
        Directory.Delete(dir, true);
    }
}
