/*
 * Runs the profile editor against a stub server that either accepts a new avatar or answers with
 * status 500. A click selects the new button at once and sends the change. The reply then decides
 * whether that selection stays or returns to the stored avatar with a modal panel opened.
 */
using System.Text.Json;
using Quarnel.Engine;
using Quarnel.Engine.UI;
using Quarnel.Tests.Server;

namespace Quarnel.Tests.Settings;

/// <summary>Choosing a portrait in the profile editor: what goes to the server, and what a refusal leaves selected.</summary>
public sealed class AvatarChoiceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Choosing_an_avatar_sends_only_the_avatar_and_a_failure_selects_the_stored_one_again(bool serverAccepts)
    {
        // Only the profile path gets the outcome under test. Other requests get an empty object,
        // so they cannot fail and open a panel of their own.
        using var stub = new StubHttpServer(r => r.Path.EndsWith("/profile", StringComparison.Ordinal)
            ? serverAccepts ? StubHttpServer.Json("{\"avatar\": \"55\"}") : StubHttpServer.Json("{\"error\": {\"title\": \"x\"}}", 500)
            : StubHttpServer.Json("{}"));
        using var client = new ClientHost(stub.BaseUrl);
        var stored = AvatarImage.Resolve(GameManager.avatar);
        var canvas = UiFactory.CreateCanvas("Menu");
        var content = UiFactory.CreateRect("Profile", canvas.Transform);
        // The editor is added while its parent is inactive so that both grids are assigned before
        // activation, which leaves the stored avatar selected.
        content.GameObject.SetActive(false);
        var editor = content.GameObject.AddComponent<ProfileEditor>();
        editor.avatarsGridMale = UiFactory.CreateRect("Avatars", content);
        editor.avatarsGridFemale = UiFactory.CreateRect("Avatars 50", content);
        content.GameObject.SetActive(true);
        Assert.Equal(stored, editor.selectedAvatarButton?.avatar);

        var choice = editor.AvatarButtons.Single(b => b.avatar == "55");
        Assert.Same(editor.avatarsGridFemale.Transform, choice.Transform.Parent);
        choice.OnClick();
        // Checked before any further frame: the choice shows immediately and the old button is
        // already deselected, while the request is still open.
        Assert.True(editor.SendingAvatar);
        Assert.True(choice.Selected);
        Assert.Single(editor.AvatarButtons, b => b.Selected);
        client.Until(() => !editor.SendingAvatar, "profile answered");

        var sent = stub.Requests.Where(r => r.Path.EndsWith("/profile", StringComparison.Ordinal)).ToArray();
        var body = JsonDocument.Parse(Assert.Single(sent).Text).RootElement;
        Assert.Equal(["avatar"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal("55", body.GetProperty("avatar").GetString());
        var selected = Assert.Single(editor.AvatarButtons, b => b.Selected);
        Assert.Equal(serverAccepts ? "55" : stored, selected.avatar);
        Assert.Equal(!serverAccepts, ModalPanel.Existing is { IsOpen: true });
        // The panel is reached through a static property, so one left open here could be seen by a
        // later test.
        if (ModalPanel.Existing is { } panel)
        {
            EngineObject.DestroyImmediate(panel.GameObject);
        }
    }
}
