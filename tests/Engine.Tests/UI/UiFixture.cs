/*
 * Lets a UI test script input one frame at a time on top of a TestHost. The pointer and key
 * helpers write to Input.Next and then run frames, because a frame has to pass for the engine to
 * take the input in. The static builders need no instance, but tests construct the fixture first
 * so that a host is running.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Tests.UI;

/// <summary>A headless host with a 1920×1080 screen (one canvas unit per pixel) and pointer helpers.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly TestHost _host;

    public UiFixture(int width = 1920, int height = 1080)
    {
        _host = new TestHost();
        Screen.SetSize(width, height);
    }

    public EngineHost Host => _host.Host;

    public static Canvas Canvas(int sortOrder = 0, string name = "Canvas") => UiFactory.CreateCanvas(name, sortOrder);

    /// <summary>A plain raycast-target image at a canvas position (top-left anchored).</summary>
    public static Image Box(Transform parent, float x, float y, float w, float h, string name = "Box")
    {
        var rt = UiFactory.CreateRect(name, parent);
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button Button(Transform parent, float x, float y, float w, float h, List<string> log, string name)
    {
        var image = Box(parent, x, y, w, h, name);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    public void Frames(int n = 1) => _host.Frames(n);

    public void MoveTo(Vector2 p, int frames = 1)
    {
        Input.Next.MousePosition = p;
        Frames(frames);
    }

    public void Press(Vector2 p)
    {
        Input.Next.MousePosition = p;
        Input.Next.MouseButtons[0] = true;
        Frames();
    }

    /// <summary>
    /// Without a position, the button is released wherever the pointer last was.
    /// </summary>
    public void Release(Vector2? p = null)
    {
        if (p is { } at)
        {
            Input.Next.MousePosition = at;
        }
        Input.Next.MouseButtons[0] = false;
        Frames();
    }

    /// <summary>
    /// Down and up fall in separate frames, so the UI sees both changes.
    /// </summary>
    public void Click(Vector2 p)
    {
        Press(p);
        Release(p);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            // Starting at 1 avoids a frame without movement, and the last step lands exactly on
            // the target. The cast prevents integer division, which would give 0 until the final
            // step.
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }
        Release(to);
    }

    public void Tap(KeyCode key)
    {
        Input.Next.Keys[(int)key] = true;
        Frames();
        // The second frame shows the key as up, so the same key can be tapped again.
        Input.Next.Keys[(int)key] = false;
        Frames();
    }

    public void Type(string text)
    {
        Input.Next.TypedCharacters.AddRange(text);
        Frames();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The size is static and would carry over to later tests.
        Screen.SetSize(1280, 720);
    }
}
