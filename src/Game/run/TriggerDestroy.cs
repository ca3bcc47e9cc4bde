using Quarnel.Engine.Physics;

/// <summary>A prop on a trigger that breaks when anything at all enters it.</summary>
public sealed class TriggerDestroy : BreakableProp
{
    protected override void OnTriggerEnter2D(Collider2D other) => Break();
}
