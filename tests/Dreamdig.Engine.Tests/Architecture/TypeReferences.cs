/*
 * Collects the types a given type refers to, by reflection over its declaration and by the members
 * that IlReferences finds in its method bodies. Of starts from the base type, interfaces, fields,
 * properties and methods, then hands each body to ScanBody. Everything ends in Add, which takes
 * composite types apart and writes to the one set passed down through the calls. The result may
 * hold the type itself and types of other assemblies, so a caller filters it, as
 * EngineFolders.Edges does.
 */
using System.Reflection;

namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>Every type a compiled type uses: its signatures, its fields and every type its method bodies name.</summary>
internal static class TypeReferences
{
    private const BindingFlags DECLARED = IlReferences.DECLARED;

    public static HashSet<Type> Of(Type type)
    {
        var used = new HashSet<Type>();
        Add(used, type.BaseType);
        foreach (Type i in type.GetInterfaces())
        {
            Add(used, i);
        }
        foreach (FieldInfo f in type.GetFields(DECLARED))
        {
            Add(used, f.FieldType);
        }
        foreach (PropertyInfo p in type.GetProperties(DECLARED))
        {
            Add(used, p.PropertyType);
        }
        foreach (MethodBase m in IlReferences.MethodsOf(type))
        {
            // Constructors are MethodBase too but have no return type.
            if (m is MethodInfo mi)
            {
                Add(used, mi.ReturnType);
            }
            foreach (ParameterInfo p in m.GetParameters())
            {
                Add(used, p.ParameterType);
            }
            ScanBody(used, m);
        }
        return used;
    }

    /// <summary>
    /// The set is both the result and the guard against endless recursion: a type already in it is
    /// not opened again, as with a class Foo that implements IComparable&lt;Foo&gt;. For
    /// List&lt;Foo[]&gt; it adds the list, then Foo[], then Foo. Null, such as an interface's base
    /// type, and open generic parameters are dropped.
    /// </summary>
    private static void Add(HashSet<Type> used, Type? type)
    {
        if (type == null || type.IsGenericParameter || !used.Add(type))
        {
            return;
        }
        if (type.HasElementType)
        {
            Add(used, type.GetElementType());
        }
        if (type.IsGenericType)
        {
            foreach (Type arg in type.GetGenericArguments())
            {
                Add(used, arg);
            }
        }
    }

    private static void ScanBody(HashSet<Type> used, MethodBase method)
    {
        foreach (MemberInfo member in IlReferences.In(method))
        {
            AddMember(used, member);
        }
    }

    private static void AddMember(HashSet<Type> used, MemberInfo member)
    {
        switch (member)
        {
            case Type t:
                Add(used, t);
                break;
            case FieldInfo f:
                Add(used, f.DeclaringType);
                Add(used, f.FieldType);
                break;
            case MethodBase m:
                Add(used, m.DeclaringType);
                if (m is MethodInfo mi)
                {
                    Add(used, mi.ReturnType);
                    // A type argument may show up nowhere else: a call such as Register<Foo>()
                    // returning void names Foo only here.
                    if (mi.IsGenericMethod)
                    {
                        foreach (Type arg in mi.GetGenericArguments())
                        {
                            Add(used, arg);
                        }
                    }
                }
                break;
        }
    }
}
