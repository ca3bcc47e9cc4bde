/// <summary>Marks a behaviour a ghost vehicle switches off because a ghost must never end a run (the driver's head contact).</summary>
public interface IGhostHarmless
{
}
