/*
 * Checks the wash's sound clips, which WashSounds hands out by name, for length, loudness, quiet
 * ends and being distinct. The name list feeds both tests, so a newly listed sound is covered
 * without a change here.
 */
using Qinghe.Engine;
using Qinghe.Game.Tests.Sounds;

namespace Qinghe.Game.Tests.Washing;

public class WashSoundsTests
{
    public static TheoryData<string> Names => new(WashSounds.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_water_sound_is_short_soft_and_clean(string name)
    {
        var clip = WashSounds.Get(name)!;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.1f, 1.5f);
        Assert.InRange(ClipMeasure.PeakDb(clip), -12, -3);       // never clipping, never lost
        Assert.True(ClipMeasure.RmsDb(clip) > -40, "a clip that is almost silence");
        // Widening to int first keeps Math.Abs from overflowing on the lowest value of a narrower
        // sample type.
        Assert.True(Math.Abs((int)clip.Samples[0]) < 300 && Math.Abs((int)clip.Samples[^1]) < 300, "a clip that starts or ends with a click");
    }

    [Fact]
    public void The_water_sounds_differ_from_each_other_and_an_unknown_name_gives_none()
    {
        var first = WashSounds.Names.Select(n => WashSounds.Get(n)!.Samples.ToArray()).ToList();
        Assert.Null(WashSounds.Get("NoSuchSound"));
        // Starting j at i + 1 compares each pair once and no clip with itself. Clips of different
        // length already count as different.
        for (int i = 0; i < first.Count; i++)
            for (int j = i + 1; j < first.Count; j++)
                Assert.False(first[i].AsSpan().SequenceEqual(first[j]), $"{WashSounds.Names[i]} and {WashSounds.Names[j]} are the same sound");
    }
}
