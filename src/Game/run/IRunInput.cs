/// <summary>A driver of the four run inputs other than the player's keys and pedals (the autopilot).</summary>
public interface IRunInput
{
    RunInputs Read();
}
