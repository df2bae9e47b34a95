using System.Reflection;
using System.Runtime.CompilerServices;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Pawbloom.Platform;

namespace Pawbloom.Tests;

/// <summary>One post of an event, or one registration for it, found in compiled code.</summary>
/// <param name="name">The event name passed, or null when the code does not pass a constant.</param>
/// <param name="component">The component type whose code it is (a lambda counts as its owner's).</param>
/// <param name="self">For a registration: whether the component registers itself.</param>
internal sealed record EventUse(string? name, string component, string at, bool self);

/// <summary>
/// Reads an assembly's compiled code for the event centre's posts (<c>PostNotification(sender, name, …)</c> and
/// <c>new Notification(sender, name, …)</c>) and registrations (<c>AddObserver(observer, name)</c>): the name each
/// one passes, worked out from the instruction that put it on the stack.
/// </summary>
internal sealed class EventUseScan
{
    public readonly List<EventUse> posts = new();
    public readonly List<EventUse> registrations = new();

    private static readonly string s_centre = typeof(NotificationCenter).FullName!;
    private static readonly string s_record = typeof(Notification).FullName!;

    public static EventUseScan Of(Assembly assembly)
    {
        var scan = new EventUseScan();
        using AssemblyDefinition definition = AssemblyDefinition.ReadAssembly(assembly.Location);
        foreach (TypeDefinition type in definition.MainModule.GetTypes())
        {
            foreach (MethodDefinition method in type.Methods.Where(static m => m.HasBody))
            {
                foreach (Instruction i in method.Body.Instructions)
                {
                    if (i.Operand is MethodReference callee) scan._look(method, i, callee);
                }
            }
        }
        return scan;
    }

    private void _look(MethodDefinition method, Instruction i, MethodReference callee)
    {
        string at = $"{method.DeclaringType.FullName}.{method.Name} at IL_{i.Offset:x4}";
        string component = _owner(method.DeclaringType).Name;
        string owner = callee.DeclaringType.FullName;
        int n = callee.Parameters.Count;
        bool sender = n >= 2 && callee.Parameters[0].ParameterType.FullName == typeof(Component).FullName
            && callee.Parameters[1].ParameterType.FullName == typeof(string).FullName;
        if (!sender) return;
        if (owner == s_centre && callee.Name == nameof(NotificationCenter.PostNotification) && i.OpCode.Code is Code.Call or Code.Callvirt
            || owner == s_record && callee.Name == ".ctor" && i.OpCode.Code == Code.Newobj)
        {
            posts.Add(new EventUse(_text(_producer(method, i, n - 2)), component, at, false));
        }
        else if (owner == s_centre && callee.Name == nameof(NotificationCenter.AddObserver))
        {
            Instruction? observer = _producer(method, i, 1);
            bool self = !method.IsStatic && observer?.OpCode.Code == Code.Ldarg_0 && !_generated(method.DeclaringType);
            registrations.Add(new EventUse(_text(_producer(method, i, 0)), component, at, self));
        }
    }

    private static string? _text(Instruction? producer) => producer?.OpCode.Code == Code.Ldstr ? (string)producer.Operand : null;

    // The instruction that pushed the value lying `depth` places under the top of the stack when `call` runs. Walks
    // back through straight-line code only: across a jump or a jump's target the stack cannot be told, and that
    // gives none.
    private static Instruction? _producer(MethodDefinition method, Instruction call, int depth)
    {
        var targets = new HashSet<Instruction>();
        foreach (Instruction j in method.Body.Instructions)
        {
            if (j.Operand is Instruction t) targets.Add(t);
            else if (j.Operand is Instruction[] ts) targets.UnionWith(ts);
        }
        foreach (ExceptionHandler h in method.Body.ExceptionHandlers)
        {
            if (h.HandlerStart != null) targets.Add(h.HandlerStart);
            if (h.TryStart != null) targets.Add(h.TryStart);
        }
        if (targets.Contains(call)) return null;
        for (Instruction? i = call.Previous; i != null; i = i.Previous)
        {
            if (i.OpCode.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch or FlowControl.Return or FlowControl.Throw) return null;
            (int pop, int push)? effect = _effect(i);
            if (effect is not (int pop, int push)) return null;
            if (depth < push) return push == 1 ? i : null;
            depth += pop - push;
            if (targets.Contains(i)) return null;
        }
        return null;
    }

    private static (int pop, int push)? _effect(Instruction i)
    {
        if (i.Operand is MethodReference m && i.OpCode.Code is Code.Call or Code.Callvirt or Code.Newobj)
        {
            bool created = i.OpCode.Code == Code.Newobj;
            int pop = m.Parameters.Count + (m.HasThis && !created ? 1 : 0);
            int push = created || m.ReturnType.FullName != typeof(void).FullName ? 1 : 0;
            return (pop, push);
        }
        int? popped = _count(i.OpCode.StackBehaviourPop.ToString(), "Pop");
        int? pushed = _count(i.OpCode.StackBehaviourPush.ToString(), "Push");
        return popped is int a && pushed is int b ? (a, b) : null;
    }

    // "Pop0" none, "Popi_popref" two, "Varpop" / "PopAll" unknown.
    private static int? _count(string behaviour, string prefix) =>
        behaviour == prefix + "0" ? 0 : behaviour.StartsWith(prefix, StringComparison.Ordinal) && behaviour != "PopAll" ? behaviour.Split('_').Length : null;

    private static bool _generated(TypeDefinition t) =>
        t.Name.StartsWith('<') || t.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(CompilerGeneratedAttribute).FullName);

    private static TypeDefinition _owner(TypeDefinition t)
    {
        while (_generated(t) && t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }
}
