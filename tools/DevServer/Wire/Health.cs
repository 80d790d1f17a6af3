using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qinghe.DevServer.Storage;

namespace Qinghe.DevServer.Wire;

/// <summary>GET /health for a load balancer: 200 while the database answers, 503 when it does not.</summary>
internal static class Health
{
    public const string Path = "/health";

    public static void Map(WebApplication app, Database db) =>
        app.MapGet(Path, (RequestDelegate)(context =>
        {
            var ok = db.IsHealthy();
            return Json.WriteAsync(context, new JsonObject { ["status"] = ok ? "ok" : "unavailable" },
                ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        }));
}
