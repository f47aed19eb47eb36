using System.Text;

namespace Skipvale.Engine;

/// <summary>
/// Writes an MS-NRBF stream record by record: the stream header, library records, class records
/// with their member types, the member values, strings, references, nulls, one-dimensional
/// arrays and the message end. The caller chooses the object ids and writes the records in an
/// order the format allows; the writer encodes each record exactly (little-endian numbers,
/// length-prefixed UTF-8 strings). Read such streams with <c>System.Formats.Nrbf.NrbfDecoder</c>.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;
    private const byte SingleArray = 0;

    private readonly BinaryWriter m_out;

    public NrbfWriter(Stream output, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        m_out = new BinaryWriter(output, new UTF8Encoding(false, true), leaveOpen);
    }

    /// <summary>The stream header: the id of the root object, format version 1.0.</summary>
    public void WriteHeader(int rootId)
    {
        m_out.Write(SerializedStreamHeader);
        m_out.Write(rootId);
        m_out.Write(-1);
        m_out.Write(1);
        m_out.Write(0);
    }

    /// <summary>A library record; class records of the library refer to it by <paramref name="libraryId"/>.</summary>
    public void WriteLibrary(int libraryId, string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        m_out.Write(BinaryLibrary);
        m_out.Write(libraryId);
        m_out.Write(libraryName);
    }

    /// <summary>
    /// A class record with its member names and types. The member values follow, one per member
    /// in this order: primitives through <c>WriteValue</c>, anything else as a record.
    /// </summary>
    public void WriteClass(int objectId, string className, int libraryId, ReadOnlySpan<NrbfMember> members)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        m_out.Write(ClassWithMembersAndTypes);
        m_out.Write(objectId);
        m_out.Write(className);
        m_out.Write(members.Length);
        foreach (NrbfMember member in members) m_out.Write(member.name);
        foreach (NrbfMember member in members) m_out.Write((byte)member.kind);
        foreach (NrbfMember member in members) WriteTypeInfo(member.kind, member.primitive, member.className, member.libraryId);
        m_out.Write(libraryId);
    }

    /// <summary>Another object of a class already written with <see cref="WriteClass"/> (whose object id is <paramref name="metadataId"/>); its values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        m_out.Write(ClassWithId);
        m_out.Write(objectId);
        m_out.Write(metadataId);
    }

    public void WriteValue(bool value) => m_out.Write(value);

    public void WriteValue(byte value) => m_out.Write(value);

    public void WriteValue(int value) => m_out.Write(value);

    public void WriteValue(long value) => m_out.Write(value);

    public void WriteValue(float value) => m_out.Write(value);

    public void WriteValue(double value) => m_out.Write(value);

    /// <summary>A string object.</summary>
    public void WriteString(int objectId, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        m_out.Write(BinaryObjectString);
        m_out.Write(objectId);
        m_out.Write(value);
    }

    /// <summary>A reference to an object written elsewhere in the stream, before or after.</summary>
    public void WriteReference(int objectId)
    {
        m_out.Write(MemberReference);
        m_out.Write(objectId);
    }

    public void WriteNull() => m_out.Write(ObjectNull);

    public void WritePrimitiveArray(int objectId, ReadOnlySpan<bool> values)
    {
        WritePrimitiveArrayStart(objectId, values.Length, NrbfPrimitive.Boolean);
        foreach (bool v in values) m_out.Write(v);
    }

    public void WritePrimitiveArray(int objectId, ReadOnlySpan<byte> values)
    {
        WritePrimitiveArrayStart(objectId, values.Length, NrbfPrimitive.Byte);
        m_out.Write(values);
    }

    public void WritePrimitiveArray(int objectId, ReadOnlySpan<int> values)
    {
        WritePrimitiveArrayStart(objectId, values.Length, NrbfPrimitive.Int32);
        foreach (int v in values) m_out.Write(v);
    }

    public void WritePrimitiveArray(int objectId, ReadOnlySpan<float> values)
    {
        WritePrimitiveArrayStart(objectId, values.Length, NrbfPrimitive.Single);
        foreach (float v in values) m_out.Write(v);
    }

    public void WritePrimitiveArray(int objectId, ReadOnlySpan<double> values)
    {
        WritePrimitiveArrayStart(objectId, values.Length, NrbfPrimitive.Double);
        foreach (double v in values) m_out.Write(v);
    }

    /// <summary>
    /// A one-dimensional array of objects of the class <paramref name="className"/> from library
    /// <paramref name="libraryId"/>; its <paramref name="length"/> elements follow as records
    /// (class records, references or nulls).
    /// </summary>
    public void WriteClassArray(int objectId, int length, string className, int libraryId)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentException.ThrowIfNullOrEmpty(className);
        m_out.Write(BinaryArray);
        m_out.Write(objectId);
        m_out.Write(SingleArray);
        m_out.Write(1);
        m_out.Write(length);
        m_out.Write((byte)NrbfMemberKind.Class);
        WriteTypeInfo(NrbfMemberKind.Class, 0, className, libraryId);
    }

    public void WriteMessageEnd() => m_out.Write(MessageEnd);

    public void Flush() => m_out.Flush();

    public void Dispose() => m_out.Dispose();

    private void WritePrimitiveArrayStart(int objectId, int length, NrbfPrimitive type)
    {
        m_out.Write(ArraySinglePrimitive);
        m_out.Write(objectId);
        m_out.Write(length);
        m_out.Write((byte)type);
    }

    private void WriteTypeInfo(NrbfMemberKind kind, NrbfPrimitive primitive, string? className, int libraryId)
    {
        switch (kind)
        {
            case NrbfMemberKind.Primitive or NrbfMemberKind.PrimitiveArray:
                m_out.Write((byte)primitive);
                break;
            case NrbfMemberKind.SystemClass:
                m_out.Write(className!);
                break;
            case NrbfMemberKind.Class:
                m_out.Write(className!);
                m_out.Write(libraryId);
                break;
        }
    }
}
