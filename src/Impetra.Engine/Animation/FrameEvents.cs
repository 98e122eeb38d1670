using System.Reflection;

namespace Impetra.Engine;

/// <summary>
/// Finds, once per component type and operation name, the operation a clip event calls: an instance method of
/// that name taking one text or nothing (public or not, declared anywhere up to <see cref="Component"/>).
/// The method becomes a compiled delegate, so a dispatch is a plain call, never reflection.
/// </summary>
internal static class FrameEventReceivers
{
    private static readonly Dictionary<(Type, string), Action<Component, string>?> Cache = new();

    public static Action<Component, string>? For(Type type, string function)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, function), out var found)) return found;
            found = Build(type, function);
            Cache[(type, function)] = found;
            return found;
        }
    }

    private static Action<Component, string>? Build(Type type, string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? withText = null, bare = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != function || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) withText = m;
                else if (ps.Length == 0) bare = m;
            }
            var chosen = withText ?? bare;
            if (chosen == null) continue;
            var maker = typeof(FrameEventReceivers).GetMethod(chosen == withText ? nameof(WithText) : nameof(Bare), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(chosen.DeclaringType!);
            return (Action<Component, string>)maker.Invoke(null, [chosen])!;
        }
        return null;
    }

    private static Action<Component, string> WithText<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T, string>>();
        return (c, text) => call((T)c, text);
    }

    private static Action<Component, string> Bare<T>(MethodInfo m) where T : Component
    {
        var call = m.CreateDelegate<Action<T>>();
        return (c, _) => call((T)c);
    }
}

/// <summary>
/// The receivers of clip events on one object, by operation name. Rebuilt when the object's components change;
/// once warm, dispatching allocates nothing.
/// </summary>
internal sealed class FrameEventTargets
{
    private readonly Dictionary<string, List<(Component component, Action<Component, string> call)>> _byFunction = new(StringComparer.Ordinal);
    private GameObject? _object;
    private int _version = -1;

    public void Dispatch(GameObject go, AnimationEvent e, AnimationClip clip)
    {
        if (_object != go || _version != go.componentVersion)
        {
            foreach (var list in _byFunction.Values) list.Clear();
            _byFunction.Clear();
            _object = go;
            _version = go.componentVersion;
        }
        if (!_byFunction.TryGetValue(e.Function, out var receivers))
        {
            receivers = new List<(Component, Action<Component, string>)>();
            foreach (var c in go.components)
            {
                var call = FrameEventReceivers.For(c.GetType(), e.Function);
                if (call != null) receivers.Add((c, call));
            }
            _byFunction[e.Function] = receivers;
            if (receivers.Count == 0)
                EngineLog.Warning($"Animation event '{e.Function}' of clip '{clip.Name}' has no receiver on {go.Name}.");
        }
        for (var i = 0; i < receivers.Count; i++)
        {
            var (component, call) = receivers[i];
            if (component.IsDestroyed) continue;
            try { call(component, e.Text); }
            catch (Exception ex) { EngineLog.Exception(ex); }
        }
    }
}
