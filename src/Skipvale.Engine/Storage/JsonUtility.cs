/*
 * Turns objects into JSON text and fills objects from it, using reflection over the fields that
 * SerializedFields reports. Writing goes from ToJson to WriteRecord, which hands each field to
 * WriteValue; that calls WriteRecord again for nested records. Reading parses the text, then
 * ReadRecord matches JSON members to fields and TryRead converts each value, recursing the same
 * way. Both directions share IsWritable and ElementType, so a field type skipped by one is skipped
 * by the other. A depth count travels down the calls and ends the recursion at MaxDepth; no state
 * is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// JSON for plain records: public fields and <see cref="SerializeFieldAttribute"/> private ones,
/// in declaration order, base class first. Numbers, bools, strings, enums (as numbers), vectors
/// and rotations (<c>{"x":..}</c>), colours (<c>{"r":..}</c>), arrays, lists and nested records.
/// A null string is written as "", a null list or array as [], a null record as a new one;
/// references to engine objects are left out. Reading ignores members that are unknown or
/// of the wrong kind and leaves those fields as they were.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Bounds the nesting in both directions. Writing needs it even for small data: a null record
    /// is written as a new one, so a class with a field of its own type would otherwise nest for
    /// ever. A record at depth 10 is written as {}.
    /// </summary>
    private const int MaxDepth = 10;

    private static readonly JsonWriterOptions s_compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    private static readonly JsonWriterOptions s_pretty = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = true,
        SkipValidation = true,
    };

    public static string ToJson(object? obj) => ToJson(obj, false);

    public static string ToJson(object? obj, bool prettyPrint)
    {
        // The empty text fits the reading side, where FromJsonOverwrite takes blank text as
        // "change nothing".
        if (obj is null) return "";
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read, because disposing the writer flushes its
        // last bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, prettyPrint ? s_pretty : s_compact))
            WriteRecord(writer, obj, 0);
        // GetBuffer returns the whole internal array, which may be longer than the text, so the
        // length limits what is decoded.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new <typeparamref name="T"/> filled from <paramref name="json"/>; <see cref="ArgumentException"/> for text that is not a JSON object.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new object of <paramref name="type"/> filled from <paramref name="json"/> (a struct comes back boxed).</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A private parameterless constructor is enough. A null result comes from a Nullable type;
        // a class with no parameterless constructor throws MissingMethodException instead.
        object target = Activator.CreateInstance(type, nonPublic: true) ??
                        throw new ArgumentException($"{type.Name} cannot be created.", nameof(type));
        // A struct stays in this one box while its fields are set by reflection, so the box
        // returned below holds the values read.
        FromJsonOverwrite(json, target);
        return target;
    }

    /// <summary>Sets the fields of <paramref name="objectToOverwrite"/> named in <paramref name="json"/>; others keep their values.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        // Null or blank text leaves the object unchanged, so FromJson then returns a freshly
        // constructed one.
        if (string.IsNullOrWhiteSpace(json)) return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Callers get one exception type for both malformed text and a root that is not an
            // object.
            throw new ArgumentException($"JSON parse error: {e.Message}", nameof(json), e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException("JSON must be an object.", nameof(json));
            ReadRecord(document.RootElement, objectToOverwrite, 0);
        }
    }

    // ---------------------------------------------------------------- writing

    private static void WriteRecord(Utf8JsonWriter writer, object record, int depth)
    {
        writer.WriteStartObject();
        // At the limit the object is still opened and closed, so the text stays valid JSON and the
        // record merely loses its fields.
        if (depth < MaxDepth)
        {
            foreach (FieldInfo field in SerializedFields.Of(record.GetType()))
            {
                if (!IsWritable(field.FieldType)) continue;
                writer.WritePropertyName(SerializedFields.NameOf(field));
                // The declared type goes along because a null value cannot tell whether it should
                // become "", [] or a new record. The depth is passed unchanged; WriteValue adds to
                // it when it descends.
                WriteValue(writer, field.GetValue(record), field.FieldType, depth);
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Decides by declared type alone whether a field takes part, for writing and reading alike.
    /// </summary>
    private static bool IsWritable(Type type)
    {
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object))
            return false;
        if (ObjectCloner.IsEvent(type) || type.IsPointer || type.IsInterface) return false;
        // Must come before the IEnumerable test, since arrays and lists are enumerable too. The
        // element decides: a list of engine objects is left out whole, not written as an array of
        // blanks.
        if (ElementType(type) is { } element) return IsWritable(element);
        // Drops dictionaries, arrays of several dimensions and other collections. String is
        // enumerable as well and has to be let through.
        if (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(string)) return false;
        return true;
    }

    /// <summary>
    /// Gives the element type only for one-dimensional arrays and List itself. A class derived from
    /// List gets null here and is then refused by IsWritable as some other enumerable.
    /// </summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type, int depth)
    {
        // Matches on the runtime value first. Null matches none of these cases and falls through
        // to the code below, which goes by the declared type.
        switch (value)
        {
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case float f:
                WriteFloat(writer, f);
                return;
            case double d:
                // JSON has no number for NaN or the infinities, so they go out as strings such as
                // "NaN", which TryNumber parses back.
                if (double.IsFinite(d)) writer.WriteNumberValue(d);
                else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                return;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            // Kept apart from the other integers because values above long.MaxValue would overflow
            // in Convert.ToInt64.
            case ulong u:
                writer.WriteNumberValue(u);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // A boxed enum does not match the integer cases above, even when its underlying type
            // is int, so it needs its own.
            case Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case Vector2 v2:
                WriteComponents(writer, "xy", v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteComponents(writer, "xyz", v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteComponents(writer, "xyzw", v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteComponents(writer, "xyzw", q.X, q.Y, q.Z, q.W);
                return;
            case Color c:
                WriteComponents(writer, "rgba", c.r, c.g, c.b, c.a);
                return;
        }
        // Only null gets here for a string field; other strings were written in the switch.
        if (type == typeof(string))
        {
            writer.WriteStringValue("");
            return;
        }
        if (ElementType(type) is { } element)
        {
            writer.WriteStartArray();
            // A null collection, or one at the depth limit, becomes []. A list uses up two levels
            // per record: for a list in the root record, the list is at depth 0, its items at 1
            // and the fields of each item's record at 2.
            if (value is IEnumerable items && depth < MaxDepth)
                foreach (object? item in items)
                    WriteValue(writer, item, element, depth + 1);
            writer.WriteEndArray();
            return;
        }
        object? record = value;
        if (record is null)
        {
            try
            {
                // Lets the text show the fields and defaults of a missing record. If the type has
                // no parameterless constructor, or is a Nullable, null is written instead.
                record = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (MissingMethodException)
            {
                record = null;
            }
        }
        if (record is null) writer.WriteNullValue();
        else WriteRecord(writer, record, depth + 1);
    }

    /// <summary>Writes a vector-like value as an object with one-letter members ("x", "y", …).</summary>
    private static void WriteComponents(Utf8JsonWriter writer, string names, params ReadOnlySpan<float> values)
    {
        writer.WriteStartObject();
        for (int i = 0; i < values.Length; i++)
        {
            // Character i of names labels value i, so names needs at least as many characters as
            // there are values: with "xyz", i = 1 writes "y".
            writer.WritePropertyName(names.AsSpan(i, 1));
            WriteFloat(writer, values[i]);
        }
        writer.WriteEndObject();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // Written as a float, not widened to double, so that 0.1f comes out as 0.1 and not
        // 0.10000000149011612.
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }

    // ---------------------------------------------------------------- reading

    private static void ReadRecord(JsonElement json, object record, int depth)
    {
        Type type = record.GetType();
        // Walks the JSON members rather than the fields, which is why fields the text does not
        // name stay untouched. If a name occurs twice, the later readable value is applied over
        // the earlier.
        foreach (JsonProperty member in json.EnumerateObject())
        {
            FieldInfo? field = SerializedFields.Find(type, member.Name);
            if (field is null || !IsWritable(field.FieldType)) continue;
            // The current value goes in so that nested records and vectors can be filled in part.
            // It has to be set back afterwards, because GetValue hands out a boxed copy of a
            // struct.
            if (TryRead(member.Value, field.FieldType, field.GetValue(record), depth, out object? value))
                field.SetValue(record, value);
        }
    }

    /// <summary>
    /// Converts one JSON value to the given type. False means the value does not fit: ReadRecord
    /// then keeps the field as it was, while an array puts a default in that place.
    /// </summary>
    private static bool TryRead(JsonElement json, Type type, object? existing, int depth, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            if (json.ValueKind == JsonValueKind.String) value = json.GetString();
            else if (json.ValueKind == JsonValueKind.Null) value = "";
            else return false;
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            value = json.GetBoolean();
            return true;
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!TryNumber(json, out double d)) return false;
            // Each branch is boxed as its own type, since reflection does not accept a double for
            // a float field.
            value = type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
            return true;
        }
        if (type.IsPrimitive || type.IsEnum)
        {
            if (json.ValueKind != JsonValueKind.Number) return false;
            Type target = type.IsEnum ? Enum.GetUnderlyingType(type) : type;
            decimal number;
            // Fractions and numbers beyond long take the decimal path. Truncating first matters,
            // because the conversion below rounds: 2.7 becomes 2 here but would become 3 there.
            if (json.TryGetInt64(out long l)) number = l;
            else if (json.TryGetDecimal(out decimal m)) number = decimal.Truncate(m);
            else return false;
            try
            {
                // A number outside the target's range, such as 300 for a byte, throws
                // OverflowException and leaves the field alone. Enum numbers are not checked
                // against the named values.
                object converted = Convert.ChangeType(number, target, CultureInfo.InvariantCulture);
                value = type.IsEnum ? Enum.ToObject(type, converted) : converted;
            }
            catch (OverflowException)
            {
                return false;
            }
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ||
            type == typeof(Color))
            return TryReadVector(json, type, existing, out value);
        if (ElementType(type) is { } element)
        {
            if (json.ValueKind != JsonValueKind.Array) return false;
            var items = new List<object?>();
            foreach (JsonElement item in json.EnumerateArray())
                items.Add(TryRead(item, element, null, depth + 1, out object? v) ? v : Default(element));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                value = array;
            }
            else
            {
                // The count is passed as the list's capacity; the list itself starts empty.
                var list = (IList)Activator.CreateInstance(type, items.Count)!;
                foreach (object? item in items) list.Add(item);
                value = list;
            }
            return true;
        }
        if (json.ValueKind != JsonValueKind.Object || depth >= MaxDepth) return false;
        // An existing record is filled in place, so a class instance keeps its identity and the
        // fields the JSON does not name. A new one is made only where the field was null.
        object? record = existing;
        if (record is null)
        {
            try
            {
                record = Activator.CreateInstance(type, nonPublic: true);
            }
            catch (MissingMethodException)
            {
                return false;
            }
        }
        if (record is null) return false;
        ReadRecord(json, record, depth + 1);
        value = record;
        return true;
    }

    /// <summary>
    /// Stands in for array elements that could not be read: "" for strings, as in writing, zeroed
    /// or default-constructed values for structs, and null for classes.
    /// </summary>
    private static object? Default(Type type)
    {
        if (type == typeof(string)) return "";
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }

    /// <summary>
    /// Accepts strings as well as numbers, because WriteFloat and WriteValue write non-finite
    /// values as strings.
    /// </summary>
    private static bool TryNumber(JsonElement json, out double value)
    {
        value = 0;
        if (json.ValueKind == JsonValueKind.Number) return json.TryGetDouble(out value);
        return json.ValueKind == JsonValueKind.String &&
               double.TryParse(json.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryReadVector(JsonElement json, Type type, object? existing, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object) return false;
        // A component that is missing or not numeric takes the fallback, so {"y":5} read over (1,
        // 2) gives (1, 5).
        float Member(string name, float fallback) =>
            json.TryGetProperty(name, out JsonElement m) && TryNumber(m, out double d) ? (float)d : fallback;
        if (type == typeof(Vector2))
        {
            var v = existing is Vector2 e2 ? e2 : default;
            value = new Vector2(Member("x", v.X), Member("y", v.Y));
        }
        else if (type == typeof(Vector3))
        {
            var v = existing is Vector3 e3 ? e3 : default;
            value = new Vector3(Member("x", v.X), Member("y", v.Y), Member("z", v.Z));
        }
        else if (type == typeof(Vector4))
        {
            var v = existing is Vector4 e4 ? e4 : default;
            value = new Vector4(Member("x", v.X), Member("y", v.Y), Member("z", v.Z), Member("w", v.W));
        }
        else if (type == typeof(Quaternion))
        {
            // Falls back to the identity, whose w is 1, because an all-zero quaternion is not a
            // rotation.
            var v = existing is Quaternion eq ? eq : Quaternion.Identity;
            value = new Quaternion(Member("x", v.X), Member("y", v.Y), Member("z", v.Z), Member("w", v.W));
        }
        else
        {
            var v = existing is Color ec ? ec : default;
            value = new Color(Member("r", v.r), Member("g", v.g), Member("b", v.b), Member("a", v.a));
        }
        return true;
    }
}
