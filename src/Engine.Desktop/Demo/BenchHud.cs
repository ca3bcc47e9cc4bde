using Quarnel.Engine.UI;

namespace Quarnel.Engine.Desktop.Demo;

/// <summary>Submits a fixed UI draw list every frame.</summary>
public sealed class BenchHud : Behaviour
{
    public UiDrawList List { get; } = new();

    protected override void LateUpdate() => UiFrame.Submit(List);
}
