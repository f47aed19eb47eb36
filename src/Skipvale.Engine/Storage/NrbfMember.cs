namespace Skipvale.Engine;

/// <summary>
/// One member of a class record in an MS-NRBF stream: its name and its declared type, as the
/// record's member type information gives it.
/// </summary>
public readonly record struct NrbfMember
{
    private NrbfMember(string name, NrbfMemberKind kind, NrbfPrimitive primitive, string? className, int libraryId)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        this.kind = kind;
        this.primitive = primitive;
        this.className = className;
        this.libraryId = libraryId;
    }

    public string name { get; }

    public NrbfMemberKind kind { get; }

    /// <summary>The primitive type of a <see cref="NrbfMemberKind.Primitive"/> or <see cref="NrbfMemberKind.PrimitiveArray"/> member.</summary>
    public NrbfPrimitive primitive { get; }

    /// <summary>The full type name of a <see cref="NrbfMemberKind.Class"/> or <see cref="NrbfMemberKind.SystemClass"/> member.</summary>
    public string? className { get; }

    /// <summary>The library record that holds a <see cref="NrbfMemberKind.Class"/> member's type.</summary>
    public int libraryId { get; }

    /// <summary>A value written inline, without a record of its own.</summary>
    public static NrbfMember Primitive(string name, NrbfPrimitive type) => new(name, NrbfMemberKind.Primitive, type, null, 0);

    public static NrbfMember String(string name) => new(name, NrbfMemberKind.String, 0, null, 0);

    public static NrbfMember Object(string name) => new(name, NrbfMemberKind.Object, 0, null, 0);

    /// <summary>A member whose type is a class of the runtime's own library (no library record).</summary>
    public static NrbfMember SystemClass(string name, string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        return new NrbfMember(name, NrbfMemberKind.SystemClass, 0, className, 0);
    }

    /// <summary>A member whose type is a class (or an array of one, "Name[]") of the library <paramref name="libraryId"/>.</summary>
    public static NrbfMember Class(string name, string className, int libraryId)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        return new NrbfMember(name, NrbfMemberKind.Class, 0, className, libraryId);
    }

    public static NrbfMember ObjectArray(string name) => new(name, NrbfMemberKind.ObjectArray, 0, null, 0);

    public static NrbfMember StringArray(string name) => new(name, NrbfMemberKind.StringArray, 0, null, 0);

    /// <summary>A one-dimensional array of a primitive type.</summary>
    public static NrbfMember PrimitiveArray(string name, NrbfPrimitive type) => new(name, NrbfMemberKind.PrimitiveArray, type, null, 0);
}

/// <summary>The binary type codes of MS-NRBF member type information.</summary>
public enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
