/*
 * Works out by reflection which frame steps and physics callbacks a behaviour type overrides and
 * caches the flags per type, so that GameObject can store them on each behaviour before GameHost
 * uses them to choose the update lists it joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kaldrix.Engine;

/// <summary>Which per-frame steps a behaviour type overrides, so the loop only calls those.</summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) result |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= BehaviourCallbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) ||
            Overrides(type, nameof(Behaviour.OnTriggerExit)))
            result |= BehaviourCallbacks.Triggers;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter))) result |= BehaviourCallbacks.Collisions;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        // Walks from the concrete type upwards and stops before Behaviour, whose own empty methods
        // would otherwise make each type match. DeclaredOnly limits a lookup to one level, so an
        // override in a middle class is found when the walk reaches it.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }
}
