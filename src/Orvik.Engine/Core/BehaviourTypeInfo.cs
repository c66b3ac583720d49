/*
 * Works out by reflection which Behaviour hooks a type overrides and keeps the resulting bit mask
 * per type. Behaviour.OnAdded fetches it through Get and tests its bits before invoking a hook.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvik.Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides, found by reflection once per type.</summary>
internal static class BehaviourTypeInfo
{
    /// <summary>
    /// Concurrent first lookups may run Compute twice for a type, but both yield the same mask.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    /// <summary>
    /// Names and parameter types must match the virtual methods on Behaviour; otherwise the lookup
    /// finds nothing and that hook's bit stays clear.
    /// </summary>
    private static readonly (string Name, Type[] Args, BehaviourHooks Hook)[] Hooks =
    [
        ("Awake", Type.EmptyTypes, BehaviourHooks.Awake),
        ("OnEnable", Type.EmptyTypes, BehaviourHooks.OnEnable),
        ("Start", Type.EmptyTypes, BehaviourHooks.Start),
        ("Update", Type.EmptyTypes, BehaviourHooks.Update),
        ("LateUpdate", Type.EmptyTypes, BehaviourHooks.LateUpdate),
        ("FixedUpdate", Type.EmptyTypes, BehaviourHooks.FixedUpdate),
        ("OnDisable", Type.EmptyTypes, BehaviourHooks.OnDisable),
        ("OnDestroy", Type.EmptyTypes, BehaviourHooks.OnDestroy),
        ("OnApplicationPause", [typeof(bool)], BehaviourHooks.OnApplicationPause),
        ("OnApplicationFocus", [typeof(bool)], BehaviourHooks.OnApplicationFocus),
        ("OnApplicationQuit", Type.EmptyTypes, BehaviourHooks.OnApplicationQuit),
    ];

    public static BehaviourHooks Get(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourHooks Compute(Type type)
    {
        var result = BehaviourHooks.None;
        // NonPublic is needed because the hooks are protected.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, args, hook) in Hooks)
        {
            MethodInfo? m = type.GetMethod(name, flags, null, args, null);
            // The base definition must be Behaviour's own, so a method that hides a hook with
            // "new" does not count, while an override inherited from an intermediate class does.
            // Overriding Update and OnDisable gives 8 | 64 = 72.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
            {
                result |= hook;
            }
        }
        return result;
    }
}
