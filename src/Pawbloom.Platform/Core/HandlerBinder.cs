using System.Linq.Expressions;
using System.Reflection;

namespace Pawbloom.Platform;

/// <summary>
/// Turns a handler method found by name (an event's or an animation event's receiver) into a delegate that is
/// called without reflection. Bound with <see cref="MethodInfo.CreateDelegate(Type)"/>, which costs microseconds,
/// where compiling an expression tree costs milliseconds and, the first time in a process, tens of them: a
/// visible stall the first time a puppy's step or an event reaches a new kind of receiver.
/// </summary>
internal static class HandlerBinder
{
    private static readonly MethodInfo s_noArgument = typeof(HandlerBinder).GetMethod(nameof(NoArgument), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_oneArgument = typeof(HandlerBinder).GetMethod(nameof(OneArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// The call of <paramref name="m"/> on a component with no argument, or with one whose type
    /// <typeparamref name="TArg"/> can be passed as; none when its parameters fit neither.
    /// </summary>
    public static Action<Component, TArg>? Bind<TArg>(MethodInfo m)
    {
        ParameterInfo[] ps = m.GetParameters();
        bool noArgument = ps.Length == 0;
        bool oneArgument = ps.Length == 1 && !ps[0].ParameterType.IsByRef && ps[0].ParameterType.IsAssignableFrom(typeof(TArg));
        if (!noArgument && !oneArgument) return null;
        Type owner = m.DeclaringType!;
        if (m.ReturnType == typeof(void) && !owner.IsValueType && !m.ContainsGenericParameters && (noArgument || ps[0].ParameterType == typeof(TArg) || !ps[0].ParameterType.IsValueType && !typeof(TArg).IsValueType))
        {
            MethodInfo binder = noArgument
                ? s_noArgument.MakeGenericMethod(owner, typeof(TArg))
                : s_oneArgument.MakeGenericMethod(owner, ps[0].ParameterType, typeof(TArg));
            return (Action<Component, TArg>)binder.Invoke(null, new object[] { m })!;
        }
        // A handler that returns a value: rare, so the expression compiler's cost is acceptable here.
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression argument = Expression.Parameter(typeof(TArg), "argument");
        Expression instance = Expression.Convert(target, owner);
        MethodCallExpression call = noArgument
            ? Expression.Call(instance, m)
            : Expression.Call(instance, m, Expression.Convert(argument, ps[0].ParameterType));
        return Expression.Lambda<Action<Component, TArg>>(call, target, argument).Compile();
    }

    private static Action<Component, TArg> NoArgument<TOwner, TArg>(MethodInfo m) where TOwner : class
    {
        Action<TOwner> handler = m.CreateDelegate<Action<TOwner>>();
        return (target, _) => handler((TOwner)(object)target);
    }

    private static Action<Component, TArg> OneArgument<TOwner, TParameter, TArg>(MethodInfo m) where TOwner : class where TArg : TParameter
    {
        Action<TOwner, TParameter> handler = m.CreateDelegate<Action<TOwner, TParameter>>();
        return (target, argument) => handler((TOwner)(object)target, argument);
    }
}
