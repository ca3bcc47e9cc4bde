/*
 * Wraps a GameObject's components or a Transform's children in a new IndexedList.
 */
namespace Quarnel.Engine.UI;

internal static class UiTree
{
    public static IndexedList<Component> ComponentsOf(GameObject go) => new(go.Components);

    public static IndexedList<Transform> ChildrenOf(Transform t) => new(t.Children);
}
