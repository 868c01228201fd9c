using System.Numerics;
using System.Reflection;

namespace Dreamdig.Tests.Architecture;

/// <summary>
/// The library calls whose result bits depend on the processor: .NET fuses their multiplies and adds into one
/// rounding where the processor has FMA and rounds twice where it has not (or takes a different scalar path
/// without vector instructions). Measured on .NET 10 over 20,000 random inputs each, with AVX2 on, off and
/// with no vector instructions. Quaternion products, <c>Vector3.Transform(v, Quaternion)</c>, <c>Slerp</c>,
/// <c>Normalize</c>, <c>Dot</c>, <c>Cross</c>, <c>Length</c>, the <c>Create*</c> matrices (but yaw-pitch-roll),
/// <c>Decompose</c>, <c>Transpose</c>, the determinant and the 3x2 product and inverse gave the same bits
/// every way and are not listed.
/// </summary>
internal static class ProcessorDependentMath
{
    /// <summary>Why a call to <paramref name="method"/> may give other bits on another processor; null when it cannot.</summary>
    public static string? Why(MethodBase method)
    {
        Type? type = method.DeclaringType;
        if (type?.Namespace is not ("System" or "System.Numerics" or "System.Runtime.Intrinsics"))
        {
            return null;
        }
        if (method.Name == "MultiplyAddEstimate")
        {
            return "fuses only where the processor has FMA";
        }
        if (method.Name == "Lerp" && type.Namespace != "System")
        {
            return "its multiply and add fuse only with FMA";
        }
        if (type.Namespace != "System.Numerics")
        {
            return null;
        }
        bool takesMatrix = method.GetParameters().Any(p => p.ParameterType == typeof(Matrix4x4) || p.ParameterType == typeof(Matrix3x2));
        return (type.Name, method.Name) switch
        {
            ("Matrix4x4", "op_Multiply" or "Multiply") when method.GetParameters().All(p => p.ParameterType == typeof(Matrix4x4)) => "the product fuses only with FMA",
            ("Matrix4x4", "Invert") => "two of its stages fuse only with FMA, and other processors take a scalar inverse",
            ("Vector2" or "Vector3" or "Vector4" or "Plane", "Transform" or "TransformNormal") when takesMatrix => "the matrix product fuses only with FMA",
            ("Vector2" or "Vector3" or "Vector4", "Reflect") => "fuses only with FMA",
            ("Quaternion" or "Matrix4x4", "CreateFromYawPitchRoll") => "its sines and cosines differ between the vector and the scalar path",
            _ => null,
        };
    }

    /// <summary>
    /// "Type.Method" as the source names it: a lambda, local function, iterator or async body compiled into a
    /// generated member or type is named after the method it was written in.
    /// </summary>
    public static string SourceName(MethodBase method)
    {
        Type type = method.DeclaringType!;
        string name = method.Name.StartsWith('<') ? method.Name[1..method.Name.IndexOf('>')] : method.Name;
        while (type.IsNested && type.Name.StartsWith('<'))
        {
            // "<Refresh>d__5" holds Refresh's iterator; "<>c" and "<>c__DisplayClass" hold lambdas named in the method.
            if (type.Name[1] != '>')
            {
                name = type.Name[1..type.Name.IndexOf('>')];
            }
            type = type.DeclaringType!;
        }
        return type.FullName!.Replace('+', '.') + "." + name;
    }

    /// <summary>"Caller: Member(args) (reason)" for every processor-dependent call in <paramref name="types"/>.</summary>
    public static IEnumerable<(string Caller, string Call)> Calls(IEnumerable<Type> types)
    {
        foreach (Type type in types)
        {
            foreach (MethodBase method in IlReferences.MethodsOf(type))
            {
                foreach (MemberInfo member in IlReferences.In(method))
                {
                    if (member is MethodBase called && Why(called) is { } why)
                    {
                        string args = string.Join(", ", called.GetParameters().Select(p => p.ParameterType.Name));
                        yield return (SourceName(method), $"{called.DeclaringType!.Name}.{called.Name}({args}): {why}");
                    }
                }
            }
        }
    }
}
