using Quarnel.Engine;

/// <summary>Marks the camera's far backdrop and says how wide its art was laid out (local units), for fitting it to the screen.</summary>
public sealed class BackdropFrame : Behaviour
{
    public float width = 150;
}
