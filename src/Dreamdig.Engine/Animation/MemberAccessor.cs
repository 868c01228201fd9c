/*
 * Lets a clip drive a component member known only by name, treating it as a float whatever its
 * real type. Find resolves the name by reflection and Check accepts only types and channels that
 * Read and CompileWriter can handle, so an accessor that exists is usable. Read goes through
 * reflection, while Write runs a compiled delegate, shared across accessors through a static table
 * and then kept in the instance.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Dreamdig.Engine.Animation;

/// <summary>Reads and writes one channel of a component's property or field as a float.</summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Exactly one of m_property and m_field is set, which the null-forgiving uses below rely on.
    /// </summary>
    private readonly PropertyInfo? m_property;
    private readonly FieldInfo? m_field;
    private readonly Type m_type;
    /// <summary>
    /// -1 for a single value, otherwise an index below the type's channel count.
    /// </summary>
    private readonly int m_channel;
    /// <summary>
    /// Null until the first Write; afterwards this accessor skips the shared table.
    /// </summary>
    private Action<object, float>? m_writer;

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
        // An exact name wins; failing that, case is ignored, so "color" can find a property called
        // Color.
        PropertyInfo? property = type.GetProperty(member, flags)
            ?? type.GetProperties(flags).FirstOrDefault(p => string.Equals(p.Name, member, StringComparison.OrdinalIgnoreCase));
        // A property that cannot be both read and written falls through to the field search
        // instead of failing here.
        if (property != null && property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0)
        {
            return Check(property, null, property.PropertyType, channel, out error);
        }
        // Reflection on a derived type does not return private fields of its base classes, so each
        // level is asked for its own. The most derived match wins, and readonly fields are passed
        // over.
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
        // 0 marks a type without channels. A Vector2 asked for z (index 2) fails the range test
        // below, as 2 is not less than 2.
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

    /// <summary>
    /// Gives a bool as 1 or 0, which the writer's 0.5 threshold turns back into the same bool.
    /// </summary>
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

    /// <summary>
    /// Writes the channel, every animated frame: through a setter compiled on first use, as reflection's
    /// <c>SetValue</c> would box the value each time. A channel of a vector or colour is written back only when it changes.
    /// </summary>
    public void Write(object target, float x)
        => (m_writer ??= s_writers.GetOrAdd((m_property ?? (MemberInfo)m_field!, m_channel), _ => CompileWriter()))(target, x);

    // Compiled once per member and channel for the whole process: the code they run is derived from the types alone.
    private static readonly ConcurrentDictionary<(MemberInfo Member, int Channel), Action<object, float>> s_writers = new();

    /// <summary>
    /// Builds the setter for this member and channel. It captures nothing of this accessor or its
    /// target, which is what allows sharing it between instances.
    /// </summary>
    private Action<object, float> CompileWriter()
    {
        // The target arrives as a plain object and is cast to the declaring class, so instances of
        // subclasses work too.
        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression x = Expression.Parameter(typeof(float), "x");
        Expression member = m_property != null
            ? Expression.Property(Expression.Convert(target, m_property.DeclaringType!), m_property)
            : Expression.Field(Expression.Convert(target, m_field!.DeclaringType!), m_field);
        Expression body;
        if (m_type == typeof(float))
        {
            body = Expression.Assign(member, x);
        }
        else if (m_type == typeof(double))
        {
            body = Expression.Assign(member, Expression.Convert(x, typeof(double)));
        }
        else if (m_type == typeof(int))
        {
            // Converting to int alone would cut off the fraction, turning 2.9 into 2. MathF.Round
            // sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
            MethodInfo round = typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!;
            body = Expression.Assign(member, Expression.Convert(Expression.Call(round, x), typeof(int)));
        }
        else if (m_type == typeof(bool))
        {
            // Exactly 0.5 counts as false.
            body = Expression.Assign(member, Expression.GreaterThan(x, Expression.Constant(0.5f)));
        }
        else
        {
            // A struct property returns a copy, so the whole value is read into a local, changed
            // and stored back. Writing 5 to channel 1 of (1, 2, 3) stores (1, 5, 3); writing 2
            // leaves the setter uncalled.
            ParameterExpression current = Expression.Variable(m_type, "current");
            Expression channel = Expression.Field(current, ChannelName());
            body = Expression.Block(new[] { current },
                Expression.Assign(current, member),
                Expression.IfThen(Expression.NotEqual(channel, x),
                    Expression.Block(Expression.Assign(channel, x), Expression.Assign(member, current))));
        }
        return Expression.Lambda<Action<object, float>>(body, target, x).Compile();
    }

    /// <summary>
    /// The name must be that of a field, since Expression.Field looks it up on the struct.
    /// </summary>
    private string ChannelName()
    {
        bool colour = m_type == typeof(Color);
        return m_channel switch
        {
            0 => colour ? nameof(Color.R) : "X",
            1 => colour ? nameof(Color.G) : "Y",
            2 => colour ? nameof(Color.B) : "Z",
            _ => colour ? nameof(Color.A) : "W",
        };
    }
}
