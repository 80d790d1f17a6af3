/*
 * Renders a plain picture with and without a haptic pulse and compares single pixels to see the
 * picture shift.
 */
using Qinghe.Engine;

namespace Qinghe.Desktop.Tests;

public sealed class HapticsWindowTests
{
    [WindowFact]
    public void A_haptic_pulse_jolts_the_picture_and_shows_the_bar_behind_its_edge()
    {
        static void Build(FrameDrawData frame, int _)
        {
            // The clear colour alone fills the picture; #e8f4ef is the (232, 244, 239) expected
            // below.
            frame.Passes.Add(new RenderPass { ClearColor = Color.FromHex("#e8f4ef"), ViewProjection = WindowRun.ScreenSpace });
        }

        // The picture fills the 540 x 960 window: its left edge is the window's edge until a pulse moves it.
        var still = WindowRun.Run("haptics-still", Build, frames: 3);
        var jolted = WindowRun.Run("haptics-pulse", Build, frames: 3, install: runtime =>
            runtime.AddSystem(SystemPhase.Animate, () =>
            {
                if (runtime.FrameCount == 3) runtime.GetHaptics().MediumImpact();
            }));

        var bar = (QingheWindow.BarColor.R, QingheWindow.BarColor.G, QingheWindow.BarColor.B);
        Assert.Equal((232, 244, 239), still.At(1, 480));
        // One pixel in from the left, the bar colour shows only if the picture has moved right;
        // the centre stays covered.
        Assert.Equal(bar, jolted.At(1, 480));
        Assert.Equal((232, 244, 239), jolted.At(270, 480));
    }
}
