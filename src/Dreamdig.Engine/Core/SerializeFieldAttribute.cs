namespace Dreamdig.Engine;

/// <summary>Marks a private field as stored data: JSON records include it, as they do public fields.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
