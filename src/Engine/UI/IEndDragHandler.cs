namespace Quarnel.Engine.UI;

/// <summary>Told once when a drag ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
