using System.Reflection;
using System.Reflection.Emit;

namespace Dreamdig.Engine.Tests.Architecture;

/// <summary>Every type a compiled type uses: its signatures, its fields and every type its method bodies name.</summary>
internal static class TypeReferences
{
    private const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static TypeReferences()
    {
        foreach (FieldInfo f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            ushort value = unchecked((ushort)op.Value);
            if (value < 0x100)
            {
                s_oneByte[value] = op;
            }
            else if ((value & 0xff00) == 0xfe00)
            {
                s_twoByte[value & 0xff] = op;
            }
        }
    }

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
        foreach (MethodBase m in type.GetMethods(DECLARED).Cast<MethodBase>().Concat(type.GetConstructors(DECLARED)))
        {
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
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            return;
        }
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            byte b = il[i++];
            OpCode op = b == 0xfe ? s_twoByte[il[i++]] : s_oneByte[b];
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.InlineSwitch:
                    i += 4 + 4 * BitConverter.ToInt32(il, i);
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                    AddMember(used, method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static void AddMember(HashSet<Type> used, Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
        {
            return;
        }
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
