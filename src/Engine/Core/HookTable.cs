/*
 * Finds by reflection which of FixedUpdate, Update and LateUpdate a behaviour type overrides, and
 * returns them as combined flags. For answers from the cache and runs Find only for a type not yet
 * stored there.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarnel.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Find);

    private static BehaviourHooks Find(Type type)
    {
        var hooks = BehaviourHooks.None;
        if (Overrides(type, "FixedUpdate"))
        {
            hooks |= BehaviourHooks.FixedUpdate;
        }
        if (Overrides(type, "Update"))
        {
            hooks |= BehaviourHooks.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            hooks |= BehaviourHooks.LateUpdate;
        }
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // A method that hides the hook with "new" is its own base definition and fails the first
        // test; a type that merely inherits Behaviour's version fails the second.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
