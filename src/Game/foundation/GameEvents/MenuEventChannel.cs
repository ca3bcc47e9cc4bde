namespace Events;

/// <summary>Counts the main menu's open overlays; its event says the last one closed, so waiting pop-ups can show.</summary>
public class MenuEventChannel : VoidEventChannel
{
    /// <summary>The shared channel of the main menu.</summary>
    public static readonly MenuEventChannel Menu = new();

    public int overlays;

    public bool Busy => overlays > 0;

    public void Add() => overlays++;

    public void Remove()
    {
        var before = overlays;
        overlays--;
        if (before == 1)
        {
            RaiseEvent();
        }
    }

    public void Reset() => overlays = 0;
}
