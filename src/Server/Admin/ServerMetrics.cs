/*
 * Holds the process-wide Prometheus metrics as static fields, created once when the class is first
 * used. Request code raises them after the work has succeeded, as the ride and ghost handlers do.
 */
using Prometheus;

namespace Quarnel.Server.Admin;

/// <summary>The server's own figures for whoever runs it, exported as Prometheus text at "/metrics".</summary>
internal static class ServerMetrics
{
    public static readonly Counter RidesStored = Metrics.CreateCounter("quarnel_rides_stored_total", "Rides reported and stored.");

    public static readonly Counter GhostsStored = Metrics.CreateCounter("quarnel_ghosts_stored_total", "Ghost files uploaded and stored.");

    public static readonly Counter EventsStored = Metrics.CreateCounter("quarnel_events_stored_total", "Analytics events stored by the collector.");

    public static readonly Counter RateLimited = Metrics.CreateCounter("quarnel_rate_limited_total", "Requests refused with 429 by the request limits.");

    /// <summary>
    /// The 14 buckets double from 0.2 ms: 0.0002, 0.0004, 0.0008 and so on up to 0.0002 * 2^13 =
    /// 1.6384 seconds. Slower sessions land in the implicit last bucket.
    /// </summary>
    public static readonly Histogram DatabaseSeconds = Metrics.CreateHistogram("quarnel_database_session_seconds", "Time a request held a database connection or transaction.",
        new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0002, 2, 14) });
}
