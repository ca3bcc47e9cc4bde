/// <summary>Body keys of the server event log request.</summary>
public static class RequestParameterName
{
    public const string UUID = "uuid";
    public const string Event = "event";
    public const string Value = "value";
}
