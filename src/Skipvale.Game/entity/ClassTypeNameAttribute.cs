namespace Tarnwick.Skipvale;

/// <summary>Editor marker: the strings of the field name concrete subclasses of <see cref="type"/>. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ClassTypeNameAttribute(Type type) : Attribute
{
    public readonly Type type = type;
}
