/*
 * Checks what the host passes on to behaviours when the application is paused, loses focus or
 * quits, and which addresses may be opened. A listener component records each callback as a word,
 * so order and absence can both be compared as lists.
 */
using Quarnel.Engine;

namespace Quarnel.Engine.Tests.Core;

public sealed class ApplicationEventTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Events = new();

        protected internal override void OnApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");

        protected internal override void OnApplicationFocus(bool focused) => Events.Add(focused ? "focus" : "blur");

        protected internal override void OnApplicationQuit() => Events.Add("quit");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_behaviours_only()
    {
        var active = new GameObject("a").AddComponent<Listener>();
        var inactive = new GameObject("b").AddComponent<Listener>();
        // Deactivated before the first frame, so no event sent below may reach it.
        inactive.GameObject.SetActive(false);
        _t.Frames(1);

        _t.Host.SendApplicationPause(true);
        _t.Host.SendApplicationFocus(false);
        _t.Host.SendApplicationPause(false);
        Application.Quit();
        Assert.True(_t.Host.QuitRequested);
        Assert.Equal(0, _t.Host.RunHeadless(frames: 10));
        // Events are compared only after the run and the disposal, so the quit callback counts
        // whichever of the two delivers it.
        _t.Host.Dispose();

        Assert.Equal(new[] { "pause", "blur", "resume", "quit" }, active.Events);
        Assert.Empty(inactive.Events);
    }

    [Fact]
    public void Only_web_links_open()
    {
        var opened = new List<string>();
        Application.UrlOpened += opened.Add;
        Assert.True(Application.OpenUrl("https://example.org/i/ABCD"));
        Assert.False(Application.OpenUrl("file:///etc/passwd"));
        Assert.False(Application.OpenUrl("not a url"));
        // A refused address must return false and also leave the event unraised, hence a single
        // entry.
        Assert.Equal(new[] { "https://example.org/i/ABCD" }, opened);
    }
}
