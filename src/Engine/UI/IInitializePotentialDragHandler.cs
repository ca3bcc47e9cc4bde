namespace Quarnel.Engine.UI;

/// <summary>Told at a press that may become a drag (stop inertia here).</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
