using System.Reflection;

namespace Dreamdig.Game.Util;

public static class FieldInfoExt
{
    /// <summary>The field's first attribute of type <typeparamref name="T"/>, inherited ones included, or none.</summary>
    public static T? GetCustomAttribute<T>(FieldInfo field) where T : Attribute =>
        field.GetCustomAttributes(typeof(T), inherit: true).OfType<T>().FirstOrDefault();
}
