using System.Reflection;
using System.Reflection.Emit;

namespace Dreamdig.Testing;

/// <summary>
/// The members a compiled method body names (methods it calls, fields it reads, types it names), read from its
/// IL: what architecture checks hold against the built assemblies, where a source search would miss operators,
/// extension calls and anything spelled through a using alias.
/// </summary>
public static class IlReferences
{
    /// <summary>Every method and constructor a type declares itself, static or not, of any visibility.</summary>
    public const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly OpCode[] s_oneByte = new OpCode[0x100];
    private static readonly OpCode[] s_twoByte = new OpCode[0x100];

    static IlReferences()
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

    /// <summary>The methods and constructors (the static one too) that <paramref name="type"/> declares.</summary>
    public static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(DECLARED).Cast<MethodBase>().Concat(type.GetConstructors(DECLARED));

    /// <summary>
    /// The members named by <paramref name="method"/>'s body, in the order they appear (repeats included);
    /// tokens that do not resolve (a type missing at run time) are skipped.
    /// </summary>
    public static IEnumerable<MemberInfo> In(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            yield break;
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
                    MemberInfo? member = Resolve(method.Module, BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    if (member != null)
                    {
                        yield return member;
                    }
                    break;
                default:
                    i += 4;
                    break;
            }
        }
    }

    private static MemberInfo? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException)
        {
            return null;
        }
    }
}
