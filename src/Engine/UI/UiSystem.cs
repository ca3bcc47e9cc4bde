namespace Quarnel.Engine.UI;

/// <summary>
/// The UI's part of the frame, after LateUpdate: lay out every canvas, deliver input events, lay out again
/// (handlers may have changed things), then fill and submit each canvas's draw list.
/// </summary>
internal sealed class UiSystem : IEngineSubsystem
{
    private readonly List<UiDrawList> _submitted = new();

    static UiSystem()
    {
        EngineHost.Started += _ =>
        {
            Canvas.ResetStatics();
            Selectable.ResetStatics();
        };
    }

    private UiSystem()
    {
    }

    public int Order => 1000;

    public EventSystem Events { get; } = new();

    /// <summary>The running host's UI system, added to it on first use.</summary>
    public static UiSystem Ensure()
    {
        var host = EngineHost.RequireCurrent();
        var system = host.GetSubsystem<UiSystem>();
        if (system is null)
        {
            system = new UiSystem();
            host.AddSubsystem(system);
        }
        return system;
    }

    public void LateFrame()
    {
        foreach (var list in _submitted)
        {
            UiFrame.Remove(list);
        }
        _submitted.Clear();
        var canvases = Canvas.SortedBackToFront();
        foreach (var canvas in canvases)
        {
            LayoutRebuilder.Rebuild(canvas.RectTransform);
        }
        Events.Process();
        canvases = Canvas.SortedBackToFront();
        foreach (var canvas in canvases)
        {
            LayoutRebuilder.Rebuild(canvas.RectTransform);
            var list = canvas.Build();
            UiFrame.Submit(list);
            _submitted.Add(list);
        }
    }

    public void Shutdown()
    {
        Events.Reset();
        foreach (var list in _submitted)
        {
            UiFrame.Remove(list);
        }
        _submitted.Clear();
    }
}
