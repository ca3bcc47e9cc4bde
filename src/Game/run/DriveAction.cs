/// <summary>What the player's keys and buttons do in a run.</summary>
public enum DriveAction
{
    Gas,
    Brake,
    TiltBack,
    TiltForward,
    Pause,
}
