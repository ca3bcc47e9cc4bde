/*
 * Gives a prop a light, boxed physics body wrapped in the sleeping components.
 */
using System.Numerics;
using Quarnel.Engine;
using Quarnel.Engine.Physics;

public static partial class LevelProps
{
    private const float CrateMass = 0.25f;

    static partial void MakePhysical(GameObject go)
    {
        go.Tag = "DontKill";
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = CrateMass;
        var box = go.AddComponent<BoxCollider2D>();
        // Equals the crate mesh, drawn 0.4 either way from its origin.
        box.Size = new Vector2(0.8f, 0.8f);
        var sleeping = go.AddComponent<SleepingObject>();
        go.AddComponent<SleepingChild>().parent = sleeping;
    }
}
