/*
 * Pairs a hit graphic with its raycaster, and reads the object and canvas through them.
 */
using System.Numerics;

namespace Quarnel.Engine.UI;

/// <summary>One graphic under a pointer.</summary>
public readonly record struct RaycastResult(Graphic Graphic, GraphicRaycaster Raycaster, int Depth, Vector2 ScreenPosition)
{
    public GameObject GameObject => Graphic.GameObject;

    public Canvas Canvas => Raycaster.Canvas;
}
