namespace Quarnel.Engine.UI;

/// <summary>Told when the object stops being the selected widget.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
