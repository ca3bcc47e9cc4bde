/// <summary>Marks a behaviour a ghost vehicle switches off (a blob shadow, a light): it has no place on a see-through ghost.</summary>
public interface IGhostHidden
{
}
