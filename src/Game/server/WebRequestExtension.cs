using Quarnel.Engine.Net;

/// <summary>Checks and decodes game-server replies.</summary>
public static class WebRequestExtension
{
    /// <summary>True when the request completed without a network or protocol error, with status 200 and a body.</summary>
    public static bool IsValid(this WebRequest request) =>
        request.Result == WebRequestResult.Success && request.ResponseCode == 200 && request.DownloadedData.Length > 0;

    /// <summary>The reply as a map when it is valid and its body is a JSON object; otherwise null.</summary>
    public static Dictionary<string, object?>? response(this WebRequest request) =>
        request.IsValid() ? Json.DeserializeObject(request.DownloadedData) : null;
}
