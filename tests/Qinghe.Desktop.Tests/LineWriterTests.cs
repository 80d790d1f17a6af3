/*
 * Checks that LineWriter puts out lines in the order they were handed over, and that one whose
 * delegate throws is skipped without stopping the rest.
 */
using Qinghe.Desktop;

namespace Qinghe.Desktop.Tests;

public class LineWriterTests
{
    [Fact]
    public void Lines_come_out_in_order_past_one_whose_making_fails()
    {
        var output = new StringWriter();
        var writer = new LineWriter(TextWriter.Synchronized(output));
        for (int i = 0; i < 200; i++)
        {
            // A copy for each turn, since a delegate run later would otherwise see a changed i.
            int n = i;
            writer.Write(() => n == 7 ? throw new InvalidOperationException("no figures") : $"level {n}");
        }

        Assert.True(writer.Flush(TimeSpan.FromMinutes(1)), "The lines were not written within a minute.");
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Enumerable.Range(0, 200).Where(n => n != 7).Select(n => $"level {n}"), lines);
    }
}
