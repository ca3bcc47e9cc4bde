namespace Quarnel.Engine.UI;

/// <summary>A key listener: asked front to back whenever a key went down this frame; true consumes the key.</summary>
public interface IKeyDownHandler
{
    bool OnKeyDown();
}
