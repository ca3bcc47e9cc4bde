/*
 * Registers the operator's HTTP routes on the web application at startup. Metrics and the two
 * health routes are mapped in any case; the pages under /admin follow only when access is enabled.
 * A request for the dashboard is checked against AdminAccess, then DashboardReport queries the
 * store and DashboardPage turns the result into HTML. Signing in exchanges the token for a cookie,
 * which later requests present instead.
 */
using System.Diagnostics;
using Prometheus;

namespace Quarnel.Server.Admin;

/// <summary>
/// The operator's routes: the dashboard under "/admin" (behind the operator token), health ("/healthz": the
/// process is up; "/readyz": the database answers) and Prometheus metrics ("/metrics").
/// </summary>
internal static class DashboardApi
{
    public static WebApplication MapOperator(this WebApplication app, ServerContext server, AdminAccess access, string? contentDirectory)
    {
        // Status codes are grouped into classes such as 2xx and 4xx in the metric labels, which
        // keeps the number of time series small.
        app.UseHttpMetrics(o => o.ReduceStatusCodeCardinality());
        app.MapMetrics("/metrics");
        app.MapGet("/healthz", () => Results.Text("ok\n", "text/plain"));
        app.MapGet("/readyz", async () => await server.Store.IsReachableAsync()
            ? Results.Text("ready\n", "text/plain")
            : Results.Text("the database does not answer\n", "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable));
        if (!access.Enabled)
        {
            // Without an operator token there are no operator pages at all.
            return app;
        }
        // The catalogue is read once, while routes are being mapped, and the handler below
        // captures the result. Edited world files therefore show up only after the server
        // restarts.
        var (starTimes, order) = DashboardReport.ReadCatalogue(contentDirectory);
        app.MapGet("/admin", async (HttpContext ctx) =>
        {
            NoStore(ctx);
            if (!access.Allows(ctx.Request))
            {
                return Results.Content(DashboardPage.SignIn(null), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
            }
            // The watch covers the queries but not the rendering, since its elapsed time is passed
            // to Render as an argument.
            var watch = Stopwatch.StartNew();
            var report = await DashboardReport.BuildAsync(server.Store, server.Now, starTimes, order);
            return Results.Content(DashboardPage.Render(report, watch.Elapsed), "text/html; charset=utf-8");
        });
        app.MapPost("/admin/login", async (HttpContext ctx) =>
        {
            NoStore(ctx);
            // Reading the form of a request with another content type would throw, so such a
            // request is treated as having an empty token and goes through the same check.
            var form = ctx.Request.HasFormContentType ? await ctx.Request.ReadFormAsync() : null;
            var token = form?["token"].ToString() ?? "";
            if (!access.Matches(token))
            {
                return Results.Content(DashboardPage.SignIn("That is not the operator token."), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
            }
            // The path limits the cookie to the /admin routes. Secure follows the scheme of this
            // request, so that signing in over plain HTTP still works in local use.
            ctx.Response.Cookies.Append(AdminAccess.CookieName, access.SessionCookie, new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = ctx.Request.IsHttps,
                Path = "/admin",
                MaxAge = TimeSpan.FromHours(12),
            });
            // The redirect turns the POST into a GET, so reloading the dashboard does not submit
            // the token again.
            return Results.Redirect("/admin", permanent: false, preserveMethod: false);
        });
        app.MapPost("/admin/logout", (HttpContext ctx) =>
        {
            // The path must equal the one used at sign-in, or the browser keeps the cookie.
            ctx.Response.Cookies.Delete(AdminAccess.CookieName, new CookieOptions { Path = "/admin" });
            return Results.Redirect("/admin");
        });
        return app;
    }

    /// <summary>
    /// Called before anything is written, since headers cannot change once the response has
    /// started. The policy allows inline styles but no scripts, so a page that needs a script or an
    /// outside resource also needs a change here.
    /// </summary>
    private static void NoStore(HttpContext ctx)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["X-Frame-Options"] = "DENY";
        ctx.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; form-action 'self'";
    }
}
