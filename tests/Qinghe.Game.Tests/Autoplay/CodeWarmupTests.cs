using Qinghe.Autoplay;

namespace Qinghe.Game.Tests.Autoplay;

public class CodeWarmupTests
{
    [Fact]
    public async Task The_warm_up_compiles_the_autoplayer_to_its_end_without_a_fault()
    {
        // It runs beside a game that is already playing; a fault in it would end silently on its worker.
        await CodeWarmup.Start().WaitAsync(TimeSpan.FromMinutes(2));
    }
}
