/// <summary>Reads the one-shot records of server replies.</summary>
public static class EntityParser
{
    public static Update ToUpdate(IDictionary<string, object?> info)
    {
        // A missing changelog, or one that is no list, stays null instead of becoming an empty
        // array, and skips HindiSupport.Fix.
        var changelog = info.GetStringArray("changelog");
        return new Update
        {
            changelog = changelog is null ? null : HindiSupport.Fix(changelog),
            bonus = info.GetInt("bonus", 0),
        };
    }

    /// <summary>
    /// Title and messages pass through HindiSupport.Fix when present, while the url is kept as
    /// received. Absent fields stay null.
    /// </summary>
    public static Message ToMessage(IDictionary<string, object?> info)
    {
        var title = info.GetString("title");
        var messages = info.GetStringArray("messages");
        return new Message
        {
            title = title is null ? null : HindiSupport.Fix(title),
            messages = messages is null ? null : HindiSupport.Fix(messages),
            url = info.GetString("url"),
        };
    }
}
