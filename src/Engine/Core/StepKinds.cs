/*
 * Finds by reflection which repeating steps a behaviour type overrides, and caches the flags per
 * type so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>The repeating steps a behaviour type overrides; only those are called each frame.</summary>
[Flags]
internal enum StepKinds
{
    /// <summary>
    /// Each value is a separate bit, so overriding OnFrame and OnLateFrame gives 1 | 4 = 5.
    /// </summary>
    None = 0,
    Frame = 1,
    FixedStep = 2,
    LateFrame = 4,
    AppFocus = 8,
}

internal static class StepKindsOf
{
    static readonly ConcurrentDictionary<Type, StepKinds> Cache = new();

    public static StepKinds For(Type type) => Cache.GetOrAdd(type, Compute);

    static StepKinds Compute(Type type)
    {
        var kinds = StepKinds.None;
        if (Overrides(type, "OnFrame")) kinds |= StepKinds.Frame;
        if (Overrides(type, "OnFixedStep")) kinds |= StepKinds.FixedStep;
        if (Overrides(type, "OnLateFrame")) kinds |= StepKinds.LateFrame;
        if (Overrides(type, "OnAppFocus")) kinds |= StepKinds.AppFocus;
        return kinds;
    }

    static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // An override inherited from a class between this type and Behaviour counts too; a missing
        // method gives false.
        return info is not null && info.DeclaringType != typeof(Behaviour);
    }
}
