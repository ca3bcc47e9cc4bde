namespace Quarnel.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>A vertical gradient from <see cref="Camera.SkyTopColor"/> (top) to <see cref="Camera.BackgroundColor"/> (bottom).</summary>
    Skybox,

    SolidColor,

    /// <summary>Keeps the colour of cameras drawn before and clears only depth.</summary>
    Depth,

    Nothing,
}
