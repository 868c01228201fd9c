using System.Numerics;
using System.Reflection;

namespace Dreamdig.Engine.Animation;

/// <summary>Reads and writes one channel of a component's property or field as a float.</summary>
internal sealed class MemberAccessor
{
    private readonly PropertyInfo? m_property;
    private readonly FieldInfo? m_field;
    private readonly Type m_type;
    private readonly int m_channel;

    private MemberAccessor(PropertyInfo? property, FieldInfo? field, Type type, int channel)
    {
        m_property = property;
        m_field = field;
        m_type = type;
        m_channel = channel;
    }

    /// <summary>The accessor for <paramref name="member"/> of <paramref name="type"/>, or null with the reason.</summary>
    public static MemberAccessor? Find(Type type, string member, int channel, out string error)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        error = "";
        PropertyInfo? property = type.GetProperty(member, flags)
            ?? type.GetProperties(flags).FirstOrDefault(p => string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase));
        if (property != null && property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0)
        {
            return Check(property, null, property.PropertyType, channel, out error);
        }
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsInitOnly)
            {
                return Check(null, field, field.FieldType, channel, out error);
            }
        }
        error = $"{type.Name} has no writable property or field '{member}'";
        return null;
    }

    private static MemberAccessor? Check(PropertyInfo? p, FieldInfo? f, Type type, int channel, out string error)
    {
        error = "";
        bool scalar = type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(bool);
        int channels = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : type == typeof(Vector4) || type == typeof(Color) ? 4 : 0;
        if (scalar && channel < 0)
        {
            return new MemberAccessor(p, f, type, channel);
        }
        if (channels > 0 && channel >= 0 && channel < channels)
        {
            return new MemberAccessor(p, f, type, channel);
        }
        error = scalar ? $"'{p?.Name ?? f!.Name}' is a single value and takes no channel"
            : channels > 0 ? $"'{p?.Name ?? f!.Name}' needs a channel below {channels}"
            : $"'{p?.Name ?? f!.Name}' is a {type.Name}, which clips cannot animate";
        return null;
    }

    public float Read(object target)
    {
        object value = (m_property != null ? m_property.GetValue(target) : m_field!.GetValue(target))!;
        return value switch
        {
            float v => v,
            double d => (float)d,
            int i => i,
            bool b => b ? 1f : 0f,
            Vector2 v2 => m_channel == 0 ? v2.X : v2.Y,
            Vector3 v3 => m_channel switch { 0 => v3.X, 1 => v3.Y, _ => v3.Z },
            Vector4 v4 => m_channel switch { 0 => v4.X, 1 => v4.Y, 2 => v4.Z, _ => v4.W },
            Color c => m_channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A },
            _ => 0f,
        };
    }

    public void Write(object target, float x)
    {
        object value;
        if (m_type == typeof(float))
        {
            value = x;
        }
        else if (m_type == typeof(double))
        {
            value = (double)x;
        }
        else if (m_type == typeof(int))
        {
            value = (int)MathF.Round(x);
        }
        else if (m_type == typeof(bool))
        {
            value = x > 0.5f;
        }
        else
        {
            object current = (m_property != null ? m_property.GetValue(target) : m_field!.GetValue(target))!;
            value = current switch
            {
                Vector2 v2 => m_channel == 0 ? v2 with { X = x } : v2 with { Y = x },
                Vector3 v3 => m_channel switch { 0 => v3 with { X = x }, 1 => v3 with { Y = x }, _ => v3 with { Z = x } },
                Vector4 v4 => m_channel switch { 0 => v4 with { X = x }, 1 => v4 with { Y = x }, 2 => v4 with { Z = x }, _ => v4 with { W = x } },
                Color c => m_channel switch { 0 => c with { R = x }, 1 => c with { G = x }, 2 => c with { B = x }, _ => c with { A = x } },
                _ => current,
            };
            if (Equals(value, current))
            {
                return;
            }
        }
        if (m_property != null)
        {
            m_property.SetValue(target, value);
        }
        else
        {
            m_field!.SetValue(target, value);
        }
    }
}
