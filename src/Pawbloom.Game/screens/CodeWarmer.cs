using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pawbloom.Game.Screens;

/// <summary>
/// Compiles a screen's code on a worker while the room is up, so the first opening of a big panel does not spend its
/// frame waiting for the compiler. Once per type and process; what cannot be compiled ahead is left for its first call.
/// </summary>
public static class CodeWarmer
{
    private static readonly HashSet<Type> s_warmed = new();

    public static Task warm(params Type[] types)
    {
        Type[] fresh;
        lock (s_warmed) fresh = types.Where(s_warmed.Add).ToArray();
        if (fresh.Length == 0) return Task.CompletedTask;
        return Task.Run(() =>
        {
            foreach (Type t in fresh) _prepare(t);
        });
    }

    private static void _prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            // Only a head start: a method the runtime will not compile ahead is compiled at its first call as usual.
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
            {
            }
        }
        // The lambdas and iterators the compiler made live in nested types.
        foreach (Type nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
            if (!nested.ContainsGenericParameters) _prepare(nested);
    }
}
