namespace Skipvale.Engine;

/// <summary>Marks a private field as set from scene files and copied by <c>Instantiate</c>, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>The name scene files and copies know a field by, when it is not the field's own (a field behind a property of that name).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedNameAttribute(string name) : Attribute
{
    public string name { get; } = name;
}

/// <summary>Hides a public field from scene files and copies; it keeps the value its class gives it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HideInSceneAttribute : Attribute;

/// <summary>A tooltip for a field, kept for scene tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TooltipAttribute(string tooltip) : Attribute
{
    public string tooltip { get; } = tooltip;
}

/// <summary>A heading over a group of fields, kept for scene tools.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string header { get; } = header;
}

/// <summary>The range a number field takes, kept for scene tools.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public float min { get; } = min;
    public float max { get; } = max;
}

/// <summary>Marks a component that needs another component on its object; it is added when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class RequireComponentAttribute(Type type) : Attribute
{
    public Type type { get; } = type;
}
