/*
 * Works out by reflection which contact callbacks a behaviour type overrides and returns them as
 * combined flags. For looks the type up in a cache; on a miss Find runs Check once per callback,
 * and each override found adds its flag.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarnel.Engine.Physics;

/// <summary>Which contact callbacks a behaviour type overrides, found once per type, so no-op calls are skipped.</summary>
[Flags]
internal enum ContactHooks
{
    None = 0,
    CollisionEnter = 1,
    CollisionStay = 2,
    CollisionExit = 4,
    TriggerEnter = 8,
    TriggerStay = 16,
    TriggerExit = 32,
    JointBreak = 64,
    /// <summary>
    /// Masks for testing a whole group at once: 7 for collisions, 56 for triggers.
    /// </summary>
    Collision = CollisionEnter | CollisionStay | CollisionExit,
    Trigger = TriggerEnter | TriggerStay | TriggerExit,
}

internal static class ContactHookTable
{
    private static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    /// <summary>
    /// Two threads may both run Find for a new type, but they get the same flags because the result
    /// depends only on the type.
    /// </summary>
    public static ContactHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private static ContactHooks Find(Type type)
    {
        var hooks = ContactHooks.None;
        Check(type, "OnCollisionEnter2D", typeof(Collision2D), ContactHooks.CollisionEnter, ref hooks);
        Check(type, "OnCollisionStay2D", typeof(Collision2D), ContactHooks.CollisionStay, ref hooks);
        Check(type, "OnCollisionExit2D", typeof(Collision2D), ContactHooks.CollisionExit, ref hooks);
        Check(type, "OnTriggerEnter2D", typeof(Collider2D), ContactHooks.TriggerEnter, ref hooks);
        Check(type, "OnTriggerStay2D", typeof(Collider2D), ContactHooks.TriggerStay, ref hooks);
        Check(type, "OnTriggerExit2D", typeof(Collider2D), ContactHooks.TriggerExit, ref hooks);
        Check(type, "OnJointBreak2D", typeof(Joint2D), ContactHooks.JointBreak, ref hooks);
        return hooks;
    }

    private static void Check(Type type, string name, Type parameter, ContactHooks flag, ref ContactHooks hooks)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [parameter]);
        // Lookup yields the most derived version, so Behaviour as declaring type means the empty
        // base method is still in place.
        if (method is not null && method.DeclaringType != typeof(Behaviour))
        {
            hooks |= flag;
        }
    }
}
