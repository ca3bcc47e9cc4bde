using Quarnel.Engine;

/// <summary>
/// A keyboard bridge: some of its keys held press the pedal it stands for (a tap shorter than a frame holds it
/// for that one frame); disabling it releases the pedal.
/// </summary>
public sealed class KeyboardInput(params KeyCode[] keys)
{
    public KeyCode[] keys = keys;

    /// <summary>The pedal is held.</summary>
    public bool down { get; private set; }

    public bool Update(bool enabled)
    {
        var held = false;
        if (enabled)
        {
            foreach (var k in keys)
            {
                held |= Input.GetKey(k) || Input.GetKeyDown(k);
            }
        }
        down = held;
        return held;
    }
}
