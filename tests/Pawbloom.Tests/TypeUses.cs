using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Pawbloom.Tests;

/// <summary>
/// Every type a compiled type names: its base and interfaces, attributes, fields, signatures, locals and each
/// type, method and field its code touches (lambdas and iterators included, as nested types). Read from the IL,
/// so a fully qualified name or a <c>global::</c> counts as much as a using; only constants, which the compiler
/// copies in, leave no trace.
/// </summary>
internal static class TypeUses
{
    /// <summary>A type's own assembly and namespace (a nested type's are its outermost type's).</summary>
    internal readonly record struct Use(string assembly, string @namespace, string name);

    public static ModuleDefinition Read(string path) => ModuleDefinition.ReadModule(path);

    /// <summary>The types of <paramref name="module"/> that are not nested (their nested types count as part of them).</summary>
    public static IEnumerable<TypeDefinition> TopLevel(ModuleDefinition module) => module.Types.Where(t => t.Name != "<Module>");

    public static HashSet<Use> Of(TypeDefinition type)
    {
        var found = new HashSet<Use>();
        Walk(type, found);
        return found;
    }

    private static void Walk(TypeDefinition type, HashSet<Use> found)
    {
        Add(type.BaseType, found);
        foreach (InterfaceImplementation i in type.Interfaces) Add(i.InterfaceType, found);
        Attributes(type, found);
        foreach (FieldDefinition f in type.Fields)
        {
            Add(f.FieldType, found);
            Attributes(f, found);
        }
        foreach (PropertyDefinition p in type.Properties) Add(p.PropertyType, found);
        foreach (EventDefinition e in type.Events) Add(e.EventType, found);
        foreach (MethodDefinition m in type.Methods)
        {
            Attributes(m, found);
            Add(m.ReturnType, found);
            foreach (ParameterDefinition p in m.Parameters) Add(p.ParameterType, found);
            if (!m.HasBody) continue;
            foreach (VariableDefinition v in m.Body.Variables) Add(v.VariableType, found);
            foreach (Instruction ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference t:
                        Add(t, found);
                        break;
                    case MethodReference called:
                        Add(called.DeclaringType, found);
                        Add(called.ReturnType, found);
                        foreach (ParameterDefinition p in called.Parameters) Add(p.ParameterType, found);
                        if (called is GenericInstanceMethod g)
                            foreach (TypeReference a in g.GenericArguments) Add(a, found);
                        break;
                    case FieldReference field:
                        Add(field.DeclaringType, found);
                        Add(field.FieldType, found);
                        break;
                }
            }
        }
        foreach (TypeDefinition nested in type.NestedTypes) Walk(nested, found);
    }

    private static void Attributes(ICustomAttributeProvider owner, HashSet<Use> found)
    {
        foreach (CustomAttribute a in owner.CustomAttributes) Add(a.AttributeType, found);
    }

    private static void Add(TypeReference? type, HashSet<Use> found)
    {
        switch (type)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType g:
                Add(g.ElementType, found);
                foreach (TypeReference a in g.GenericArguments) Add(a, found);
                return;
            case TypeSpecification wrapped: // arrays, by-refs, pointers, modifiers
                Add(wrapped.ElementType, found);
                return;
        }
        TypeReference outer = type;
        while (outer.DeclaringType != null) outer = outer.DeclaringType;
        string assembly = type.Scope switch
        {
            AssemblyNameReference a => a.Name,
            ModuleDefinition m => m.Assembly.Name.Name,
            _ => type.Module.Assembly.Name.Name,
        };
        found.Add(new Use(assembly, outer.Namespace, outer.Name));
    }
}
