using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Qinghe.DevServer.Wire;

/// <summary>
/// Gives unknown paths, wrong methods and faults a JSON reply of the server's own shape, so a client
/// never sees an empty page or a bare 500.
/// </summary>
internal static class ErrorPipeline
{
    public delegate JsonNode ErrorBody(string code, string msg);

    public static void Use(WebApplication app, ErrorBody body, int faultStatus)
    {
        var log = app.Logger;
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                return; // the client hung up; nobody is left to answer
            }
            catch (Exception e)
            {
                // Named by route, not by path: a path may end in a game's key. SQL text is constant, so the
                // exception carries no request values either.
                log.LogError(e, "request to {Route} failed", context.GetEndpoint()?.DisplayName ?? "an unknown route");
                if (context.Response.HasStarted) return;
                context.Response.Clear();
                await Json.WriteAsync(context, body(ReplyCodes.ServerFault, "server fault; try again"), faultStatus);
                return;
            }
            if (context.Response.HasStarted) return;
            switch (context.Response.StatusCode)
            {
                case StatusCodes.Status404NotFound:
                    await Json.WriteAsync(context, body(ReplyCodes.NotFound, "no such path"), StatusCodes.Status404NotFound);
                    break;
                case StatusCodes.Status405MethodNotAllowed:
                    await Json.WriteAsync(context, body(ReplyCodes.MethodNotAllowed, $"method {context.Request.Method} not allowed here"),
                        StatusCodes.Status405MethodNotAllowed);
                    break;
            }
        });
    }
}
