/*
 * Checks the haptics service in both its forms: the recorder a headless host provides, and a
 * screen shake that stands in for vibration. The recorder stamps each pulse with the host's frame
 * number. The shake turns a pulse into a picture offset that dies down as Advance is called, by
 * hand here or by the host's frames once installed.
 */
using Qinghe.Engine;

namespace Qinghe.Engine.Tests.Audio;

public sealed class HapticsTests
{
    [Fact]
    public void Pulses_are_recorded_with_their_kind_and_frame()
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        IHaptics haptics = host.Runtime.GetHaptics();
        var recording = Assert.IsType<RecordingHaptics>(haptics);

        host.Step(3);
        haptics.LightImpact();
        host.Step(2);
        haptics.MediumImpact();
        // No step since the last pulse, so both carry frame 5 and must be kept in the order they
        // came.
        haptics.Vibrate();

        Assert.Equal(
            new[] { (HapticKind.LightImpact, 3), (HapticKind.MediumImpact, 5), (HapticKind.Vibrate, 5) },
            recording.Pulses.Select(p => (p.Kind, p.Frame)));
        Assert.Same(haptics, host.Runtime.GetHaptics());
    }

    [Fact]
    public void A_screen_shake_moves_the_picture_then_settles_and_a_medium_impact_shakes_harder()
    {
        var light = new ScreenShakeHaptics();
        var medium = new ScreenShakeHaptics();
        light.Pulse(HapticKind.LightImpact);
        medium.Pulse(HapticKind.MediumImpact);

        float lightPeak = 0, mediumPeak = 0;
        for (int frame = 0; frame < 6; frame++)
        {
            // The offset is read before each advance, so the first reading is at the pulse itself.
            // The peak over six frames is compared because a single frame's offset may be small.
            lightPeak = MathF.Max(lightPeak, light.Offset.Length());
            mediumPeak = MathF.Max(mediumPeak, medium.Offset.Length());
            light.Advance(1 / 60f);
            medium.Advance(1 / 60f);
        }
        Assert.True(lightPeak > 1f, $"light peak {lightPeak}");
        Assert.True(mediumPeak > lightPeak, $"medium {mediumPeak} vs light {lightPeak}");

        light.Advance(1f);
        Assert.Equal(System.Numerics.Vector2.Zero, light.Offset);
        Assert.Equal(0f, light.Amount);
    }

    [Fact]
    public void An_installed_shake_is_the_haptics_service_and_advances_with_the_frames()
    {
        using var host = new HeadlessHost(new RuntimeOptions());
        // Installed before GetHaptics is called, so the pulse below reaches this shake. Nothing
        // here calls Advance: the host's 30 steps must do it.
        var shake = ScreenShakeHaptics.Install(host.Runtime);
        var kinds = new List<HapticKind>();
        shake.Pulsed += kinds.Add;

        host.Runtime.GetHaptics().MediumImpact();
        Assert.Equal(1f, shake.Amount);
        host.Step(30);

        Assert.Equal(0f, shake.Amount);
        Assert.Equal([HapticKind.MediumImpact], kinds);
    }

    [Fact]
    public void With_strength_zero_pulses_are_still_reported_but_nothing_moves()
    {
        var shake = new ScreenShakeHaptics { Strength = 0f };
        int pulses = 0;
        shake.Pulsed += _ => pulses++;
        shake.Pulse(HapticKind.Vibrate);
        // Only a hundredth of a second passes, so the zero offset is not the result of a long wait
        // for the shake to settle.
        shake.Advance(0.01f);
        Assert.Equal(1, pulses);
        Assert.Equal(0f, shake.Offset.Length());
    }
}
