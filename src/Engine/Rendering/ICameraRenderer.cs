namespace Quarnel.Engine.Rendering;

/// <summary>What the window backend offers for drawing one camera on demand (a snapshot into a render texture).</summary>
public interface ICameraRenderer
{
    /// <summary>Draws the scene as the camera sees it into its target (or the screen) now, and fills the target's pixels.</summary>
    void RenderCamera(Camera camera);
}
