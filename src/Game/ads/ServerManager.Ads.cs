using Quarnel.Engine;
using Quarnel.Engine.Net;

public partial class ServerManager
{
    /// <summary>A reply of the ad routes: its status (0 when nothing came back) and its decoded body when it was a JSON object.</summary>
    public readonly record struct AdReply(int Status, Dictionary<string, object?>? Body)
    {
        public bool Ok => Status == 200 && Body is not null;

        /// <summary>The server's explanation of a refusal, when it gave one.</summary>
        public string? ErrorMessage => (Body?.GetValue("error") as IDictionary<string, object?>)?.GetValue("messages") is IList<object?> { Count: > 0 } m
            ? m[0] as string
            : null;
    }

    /// <summary>Posts to a route of the game server and applies the common reply keys of a success ("profile", "time").</summary>
    internal static async Task<AdReply> PostAdsAsync(string path, IDictionary<string, object?> body)
    {
        if (instance is not { } m || Offline)
        {
            return new AdReply(0, null);
        }
        var request = m.Request("POST", path, body);
        Interlocked.Increment(ref _pending);
        try
        {
            await request.SendAsync();
        }
        finally
        {
            Interlocked.Decrement(ref _pending);
        }
        var status = request.Result == WebRequestResult.Success ? (int)request.ResponseCode : 0;
        var reply = new AdReply(status, status == 200 ? request.response() : Json.DeserializeObject(request.DownloadedData));
        if (reply.Ok)
        {
            Guarded(path, () => m.ParseResponse(reply.Body));
        }
        else
        {
            Debug.LogWarning($"ServerManager: POST {path} failed ({Describe(request)}).");
        }
        return reply;
    }
}
