using Quarnel.Engine.UI;

namespace UI.Previews;

/// <summary>Sizes of UI images on the screen.</summary>
public static class ImageExtensions
{
    /// <summary>The image's size in screen pixels, rounded up (the size a thumbnail for it is photographed at).</summary>
    public static (int width, int height) GetPixelSize(this Image image)
    {
        var size = image.RectTransform.Rect.Size;
        var scale = image.RectTransform.LossyScale;
        return ((int)MathF.Ceiling(size.X * scale.X), (int)MathF.Ceiling(size.Y * scale.Y));
    }
}
