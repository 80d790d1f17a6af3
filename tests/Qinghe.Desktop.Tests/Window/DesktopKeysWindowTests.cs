/*
 * Sends Escape and F11 to a running game and follows the effect through the status file it writes.
 */
using static Qinghe.Desktop.Tests.GameWindowProcess;

namespace Qinghe.Desktop.Tests;

/// <summary>The PC keys, sent through the X server as a player's keyboard sends them.</summary>
public class DesktopKeysWindowTests
{
    [XPointerFact]
    public void Esc_pauses_and_resumes_and_F11_goes_fullscreen_and_back()
    {
        using var game = new GameWindowProcess();
        var s = game.WaitFor("the start screen", st => Screen(st) == "start");
        var windowed = Picture(s);

        game.Pointer.Key("Escape");
        s = game.WaitFor("the pause", st => Flag(st, "paused"));
        int stoodAt = Number(s, "gameFrame");
        // WaitFrames counts drawn frames, which go on during the pause, so an unchanged gameFrame
        // shows that play stands still rather than the whole process.
        s = game.WaitFrames(30);
        Assert.True(Flag(s, "paused"));
        Assert.Equal(stoodAt, Number(s, "gameFrame"));

        game.Pointer.Key("Escape");
        s = game.WaitFor("the game to go on", st => !Flag(st, "paused") && Number(st, "gameFrame") > stoodAt);

        game.Pointer.Key("F11");
        // The flag alone is not enough: the picture must also have grown past its windowed height.
        s = game.WaitFor("fullscreen", st => Flag(st, "fullscreen") && Picture(st).H > windowed.H);
        game.Pointer.Key("F11");
        s = game.WaitFor("the window again", st => !Flag(st, "fullscreen") && Picture(st).H == windowed.H);
    }
}
