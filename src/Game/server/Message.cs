/// <summary>A message from the server: a title, its lines and an optional link.</summary>
public class Message
{
    public string? title;
    public string[]? messages;
    public string? url;
}
