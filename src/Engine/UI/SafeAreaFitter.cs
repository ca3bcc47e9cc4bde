namespace Quarnel.Engine.UI;

/// <summary>Keeps its rectangle on the screen's safe area (full screen on the desktop); put it on a child of the canvas.</summary>
public sealed class SafeAreaFitter : Behaviour
{
    protected override void LateUpdate()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null)
        {
            return;
        }
        var size = canvas.Size;
        var safe = canvas.SafeArea;
        rt.AnchorMin = new System.Numerics.Vector2(safe.X / size.X, safe.Y / size.Y);
        rt.AnchorMax = new System.Numerics.Vector2(safe.XMax / size.X, safe.YMax / size.Y);
        rt.SizeDelta = System.Numerics.Vector2.Zero;
        rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
