namespace Quarnel.Engine.UI;

/// <summary>Told when the object becomes the selected widget.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
