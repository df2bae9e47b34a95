using System.Collections.Concurrent;
using System.Reflection;

namespace Pawbloom.Platform;

/// <summary>
/// The event handlers of one observer type, worked out once per type and event name and then called without
/// reflection. A type that declares its handlers (<see cref="ObservesAttribute"/>, or an assembly that
/// <see cref="ObserversDeclareHandlersAttribute">says they all do</see>) is held to its declarations: a handler
/// named unlike its event, one no notification can be passed to, or a registration for a name it declares no handler
/// of is an error when the observer registers. Any other type is served by its method named like the event, and
/// skipped in silence when it has none.
/// </summary>
internal sealed class ObserverHandlers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ObserverHandlers> s_types = new();

    private readonly Type _type;

    // Null when the type does not declare its handlers.
    private readonly Dictionary<string, Action<Component, Notification>>? _declared;

    // What is wrong with the type's declarations, if anything: refused at every registration of the type.
    private readonly string? _fault;

    private readonly ConcurrentDictionary<string, Action<Component, Notification>?> _byName = new(StringComparer.Ordinal);

    private ObserverHandlers(Type type)
    {
        _type = type;
        var declared = new Dictionary<string, Action<Component, Notification>>(StringComparer.Ordinal);
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var here = new HashSet<string>(StringComparer.Ordinal);
            foreach (MethodInfo m in t.GetMethods(Declared))
            {
                ObservesAttribute? observes = m.GetCustomAttribute<ObservesAttribute>();
                if (observes == null) continue;
                string name = observes.name;
                string handler = $"{t.Name}.{m.Name}";
                if (m.Name != name)
                    _fault ??= $"its handler {handler} is declared for \"{name}\", and a handler is named like its event";
                else if (!here.Add(name))
                    _fault ??= $"{t.Name} declares two handlers of \"{name}\"";
                else if (m.IsStatic || m.IsGenericMethodDefinition || HandlerBinder.Bind<Notification>(m) is not { } call)
                    _fault ??= $"its handler {handler} must be an instance method taking nothing or the notification";
                // A derived type's declaration stands before its base's.
                else declared.TryAdd(name, call);
            }
        }
        if (declared.Count > 0 || _fault != null || type.Assembly.IsDefined(typeof(ObserversDeclareHandlersAttribute)))
            _declared = declared;
    }

    public static ObserverHandlers Of(Type type) => s_types.GetOrAdd(type, static t => new ObserverHandlers(t));

    /// <summary>The call that delivers <paramref name="name"/> to an observer of this type; none when it is to be skipped.</summary>
    /// <exception cref="InvalidOperationException">The type declares its handlers and none fits the name.</exception>
    public Action<Component, Notification>? HandlerFor(string name)
    {
        if (_declared == null) return _byName.GetOrAdd(name, static (n, t) => ByName(t, n), _type);
        if (_fault != null)
            throw new InvalidOperationException($"{_type.FullName} cannot register for \"{name}\": {_fault}.");
        if (_declared.TryGetValue(name, out Action<Component, Notification>? call)) return call;
        throw new InvalidOperationException(
            $"{_type.FullName} registers for \"{name}\" but declares no handler of it (a method {name} marked [Observes(\"{name}\")]).");
    }

    private static Action<Component, Notification>? ByName(Type type, string name)
    {
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Declared & ~BindingFlags.Static))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                Action<Component, Notification>? call = HandlerBinder.Bind<Notification>(m);
                if (call != null) return call;
            }
        }
        return null;
    }
}
