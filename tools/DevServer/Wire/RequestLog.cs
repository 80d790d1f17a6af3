using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Qinghe.DevServer.Wire;

/// <summary>
/// One structured line per request: method, route, status and time. The route is the endpoint's
/// pattern, never the path or query: those carry game keys and account ids.
/// </summary>
internal static partial class RequestLog
{
    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Qinghe.DevServer.Requests");
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(context);
            }
            finally
            {
                var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
                Served(log, context.Request.Method, route, context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        });
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "request method={Method} route={Route} status={Status} ms={Elapsed:0.0}")]
    private static partial void Served(ILogger log, string method, string route, int status, double elapsed);
}
