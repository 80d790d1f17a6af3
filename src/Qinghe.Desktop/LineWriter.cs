namespace Qinghe.Desktop;

/// <summary>
/// Makes and writes lines to standard output on a worker, one after another in the order asked, so
/// the frame that asks for a line pays nothing for its making (reading the process's figures,
/// building the JSON) or for a slow reader of the output.
/// </summary>
public sealed class LineWriter
{
    private readonly object _lock = new();
    private Task _last = Task.CompletedTask;
    private readonly TextWriter _out;

    public LineWriter(TextWriter? output = null) => _out = output ?? Console.Out;

    public void Write(Func<string> make)
    {
        lock (_lock)
            _last = _last.ContinueWith(_ =>
            {
                try { _out.WriteLine(make()); }
                catch (Exception e) { Console.Error.WriteLine($"autoplay: a level's line could not be written: {e.GetType().Name}: {e.Message}"); }
            }, TaskScheduler.Default);
    }

    /// <summary>Waits for every line asked for so far; false when they are not all out within <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task last;
        lock (_lock) last = _last;
        return last.Wait(timeout);
    }
}
