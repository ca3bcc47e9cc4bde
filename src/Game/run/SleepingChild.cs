/*
 * Passes one part's visibility on to its SleepingObject, which counts its visible parts. The
 * visible flag lets through one WakeUp and then one Sleep, so repeated events cannot upset that
 * count.
 */
using Quarnel.Engine;

/// <summary>Wakes its sleeping prop while this part is on screen.</summary>
public sealed class SleepingChild : Behaviour
{
    public SleepingObject? parent;
    private bool visible;

    protected override void OnBecameVisible()
    {
        if (!visible && parent is not null && parent != null)
        {
            visible = true;
            parent.WakeUp();
        }
    }

    protected override void OnBecameInvisible()
    {
        if (visible && parent is not null && parent != null)
        {
            visible = false;
            parent.Sleep();
        }
    }
}
