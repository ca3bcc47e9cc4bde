namespace Quarnel.Engine.UI;

/// <summary>The draw lists the canvases produced this frame, for the backend to paint over the scene.</summary>
public static class UiFrame
{
    private static readonly List<UiDrawList> Lists = new();

    public static IReadOnlyList<UiDrawList> DrawLists => Lists;

    /// <summary>Canvases submit their list once per frame, after LateUpdate.</summary>
    public static void Submit(UiDrawList list) => Lists.Add(list);

    /// <summary>The backend takes the lists in sort order, then clears them for the next frame.</summary>
    public static void SortForDrawing() => Lists.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));

    public static void Clear() => Lists.Clear();

    /// <summary>Takes back a list submitted earlier (a canvas replacing last frame's list when the backend has not cleared it).</summary>
    public static bool Remove(UiDrawList list) => Lists.Remove(list);
}
