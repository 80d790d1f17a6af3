namespace Qinghe.Services.Tests;

public static class Waiting
{
    /// <summary>Waits (real time) for a worker thread's result; fails the test when it never comes.</summary>
    public static T Result<T>(TaskCompletionSource<T> source, int seconds = 20)
    {
        Assert.True(source.Task.Wait(TimeSpan.FromSeconds(seconds)), "no answer came");
        return source.Task.Result;
    }
}
