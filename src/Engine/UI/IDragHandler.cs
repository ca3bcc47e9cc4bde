namespace Quarnel.Engine.UI;

/// <summary>Told every frame a drag moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
