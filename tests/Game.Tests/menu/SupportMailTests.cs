namespace Quarnel.Game.Tests;

/// <summary>The support link keeps its four-line body whatever the device texts hold.</summary>
public sealed class SupportMailTests
{
    [Theory]
    [InlineData("Ryzen 7 & RTX", "Linux #42 SMP")]
    [InlineData("100% gamer PC", "Kernel 6.1+debian")]
    [InlineData("plain", "plain")]
    [InlineData("Ä name?=x", "line\nbreak")]
    public void Every_value_survives_the_link_whole(string model, string system)
    {
        var link = SupportMail.Build(4711, "1.2.3", model, system);

        var query = link[(link.IndexOf('?') + 1)..];
        // Only the two parameters the link is made of; a value that leaked would make more.
        var parameters = query.Split('&');
        Assert.Equal(["subject=Quarnel", "body"], [parameters[0], parameters[1].Split('=')[0]]);
        Assert.Equal(2, parameters.Length);
        Assert.DoesNotContain('#', link);
        var body = Uri.UnescapeDataString(parameters[1]["body=".Length..]);
        Assert.Equal($"\r\nPlayer ID: 4711\r\nVersion: 1.2.3\r\nDevice: {model}\r\nSystem: {system}", body);
    }
}
