/*
 * Finds by reflection which handlers a behaviour type overrides and caches the answer per type as
 * combined flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sugarworks.Platform;

/// <summary>Which per-frame handlers a behaviour type overrides, so the scene calls only those.</summary>
[Flags]
internal enum HandlerFlags
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    Triggers = 8,
}

internal static class HandlerTable
{
    static readonly ConcurrentDictionary<Type, HandlerFlags> cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute, but they get equal flags.
    /// </summary>
    public static HandlerFlags For(Type type) => cache.GetOrAdd(type, Compute);

    static HandlerFlags Compute(Type type)
    {
        var flags = HandlerFlags.None;
        if (Overrides(type, "OnFrame")) flags |= HandlerFlags.Frame;
        if (Overrides(type, "OnLateFrame")) flags |= HandlerFlags.LateFrame;
        if (Overrides(type, "OnPhysicsStep")) flags |= HandlerFlags.PhysicsStep;
        // One trigger handler is enough: overriding OnFrame and OnTriggerStay gives 1 | 8 = 9.
        if (Overrides(type, "OnTriggerStart") || Overrides(type, "OnTriggerStay")
            || Overrides(type, "OnTriggerStop")) flags |= HandlerFlags.Triggers;
        return flags;
    }

    static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            // DeclaredOnly limits the search to this level; without it, Behaviour's own inherited
            // methods would match for every subclass.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }
}
