/*
 * Walks a JSON object alongside the fields of a target object and sets the named ones by
 * reflection; a value that does not fit is refused with a SceneValueException that carries its
 * dotted path. FillFields looks each name up through SerializedFields, then Read sorts the field's
 * type into a Kind and hands the JSON to the reader for that kind. Records lead back into
 * FillFields, and lists, arrays and nullables back into Read, so nesting in the file follows
 * nesting in the types. Assets, prefabs and objects come from the scope, with self passed down
 * unchanged for object lookups. Nothing is rolled back: fields set before a failure keep their new
 * values.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Skipvale.Engine;

/// <summary>
/// Turns JSON values of scene, prefab and data-asset files into field values: numbers, bools,
/// strings, enums, vectors, rotations (Euler degrees), colours, lists and arrays, plain records,
/// references to objects and components, assets, prefabs and event bindings.
/// </summary>
internal sealed class SceneValueReader(IReferenceScope scope)
{
    /// <summary>
    /// Classify picks the kind and Read switches on it, so a new kind needs a branch in both;
    /// without one in Read it ends in the default case and is reported as a type that cannot be
    /// set.
    /// </summary>
    private enum Kind
    {
        Bool, Int, Long, Float, Double, String, Enum, Vector2, Vector3, Vector4, Quaternion, Color,
        Array, List, EngineObject, Event, Nullable, Record, Unsupported,
    }

    /// <summary>
    /// Shared by all readers. A kind depends on the type alone, so an entry never goes out of date,
    /// and two threads classifying the same type at once arrive at the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Kind> s_kinds = new();
    /// <summary>
    /// A null value is a real answer here, meaning that the event type passes no argument, and it
    /// is cached like any other.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type?> s_eventArguments = new();

    /// <summary>Sets each member of <paramref name="fields"/> on <paramref name="target"/> by field name.</summary>
    public void FillFields(object target, JsonElement fields, string prefix, GameObject? self)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw new SceneValueException(prefix.Length == 0 ? "fields" : prefix, "expected an object of field values");
        Type type = target.GetType();
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // The path grows by one name per level, so a field "speed" inside a record "motor" is
            // reported as "motor.speed"; list and array elements add an index, as in
            // "waypoints[2]".
            string path = prefix.Length == 0 ? property.Name : prefix + "." + property.Name;
            FieldInfo field = SerializedFields.Find(type, property.Name) ??
                              throw new SceneValueException(path, "unknown field");
            // Only records and events need the current value: what the file leaves out of a record
            // must keep what the object already has. Other kinds are replaced whole, so the field
            // is not read for them.
            object? current = MergesIntoExisting(field.FieldType) ? field.GetValue(target) : null;
            object? value = Read(property.Value, field.FieldType, current, path, self);
            // Needed for merged records too: for a struct, GetValue returned a boxed copy, and the
            // filled copy reaches the object only by being written back. If a name occurs twice in
            // the JSON, both are applied in file order, so the later plain value wins.
            field.SetValue(target, value);
        }
    }

    /// <summary>Whether values of <paramref name="type"/> are read into the field's current value (records and events).</summary>
    public static bool MergesIntoExisting(Type type) => s_kinds.GetOrAdd(type, Classify) is Kind.Record or Kind.Event;

    /// <summary>The value of <paramref name="json"/> as a <paramref name="type"/>; records and events merge into <paramref name="existing"/>.</summary>
    public object? Read(JsonElement json, Type type, object? existing, string path, GameObject? self)
    {
        Kind kind = s_kinds.GetOrAdd(type, Classify);
        switch (kind)
        {
            case Kind.Bool:
                return json.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Bad(path, json, "true or false"),
                };
            case Kind.Int:
                return ReadInteger(json, type, path);
            // Shares the reader with the smaller integers, because the range check there follows
            // the field's type and not the kind.
            case Kind.Long:
                return ReadInteger(json, type, path);
            case Kind.Float:
                return ReadFloat(json, path);
            case Kind.Double:
                return ReadNumber(json, path);
            case Kind.String:
                return json.ValueKind switch
                {
                    JsonValueKind.String => json.GetString(),
                    JsonValueKind.Null => null,
                    _ => throw Bad(path, json, "a string"),
                };
            case Kind.Enum:
                return ReadEnum(json, type, path);
            case Kind.Vector2:
            {
                float[] v = ReadFloats(json, path, 2, 2, "[x, y]");
                return new Vector2(v[0], v[1]);
            }
            case Kind.Vector3:
            {
                float[] v = ReadFloats(json, path, 3, 3, "[x, y, z]");
                return new Vector3(v[0], v[1], v[2]);
            }
            case Kind.Vector4:
            {
                float[] v = ReadFloats(json, path, 4, 4, "[x, y, z, w]");
                return new Vector4(v[0], v[1], v[2], v[3]);
            }
            case Kind.Quaternion:
            {
                // Three numbers are angles and four are a quaternion, so [0, 90, 0] goes to
                // Quaternion.Euler while [0, 0, 0, 1] goes to ReadQuaternion. The object form
                // follows the same count: adding "w" to x, y and z switches the meaning.
                float[] v = ReadFloats(json, path, 3, 4, "Euler angles [x, y, z]");
                return v.Length == 3 ? Quaternion.Euler(v[0], v[1], v[2]) : ReadQuaternion(v, path);
            }
            case Kind.Color:
                return ReadColor(json, path);
            case Kind.Array:
                return ReadArray(json, type, path, self);
            case Kind.List:
                return ReadList(json, type, path, self);
            case Kind.EngineObject:
                return ReadReference(json, type, path, self);
            case Kind.Event:
                return ReadEvent(json, type, existing, path, self);
            case Kind.Nullable:
                // The inner value is read with no existing one, so a nullable struct starts from
                // its defaults each time instead of merging into what the field held.
                return json.ValueKind == JsonValueKind.Null ? null : Read(json, Nullable.GetUnderlyingType(type)!, null, path, self);
            case Kind.Record:
                return ReadRecord(json, type, existing, path, self);
            default:
                throw new SceneValueException(path, $"fields of type {type.Name} cannot be set from a file");
        }
    }

    /// <summary>
    /// The order of the tests matters, since many types satisfy several of them. Vectors,
    /// rotations, colours and nullables are value types and would otherwise end up as records, to
    /// be read field by field.
    /// </summary>
    private static Kind Classify(Type type)
    {
        if (type == typeof(bool)) return Kind.Bool;
        if (type == typeof(int) || type == typeof(short) || type == typeof(byte) || type == typeof(sbyte) ||
            type == typeof(ushort) || type == typeof(uint)) return Kind.Int;
        if (type == typeof(long) || type == typeof(ulong)) return Kind.Long;
        if (type == typeof(float)) return Kind.Float;
        if (type == typeof(double) || type == typeof(decimal)) return Kind.Double;
        if (type == typeof(string)) return Kind.String;
        if (type.IsEnum) return Kind.Enum;
        if (type == typeof(Vector2)) return Kind.Vector2;
        if (type == typeof(Vector3)) return Kind.Vector3;
        if (type == typeof(Vector4)) return Kind.Vector4;
        if (type == typeof(Quaternion)) return Kind.Quaternion;
        if (type == typeof(Color)) return Kind.Color;
        // Arrays of more than one dimension fail this test and end as unsupported further down,
        // because they are enumerable.
        if (type.IsArray && type.GetArrayRank() == 1) return Kind.Array;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Kind.List;
        // Comes before the test for abstract types: a field typed as an abstract component is
        // never constructed here, only pointed at an existing object, so it can be filled.
        if (typeof(EngineObject).IsAssignableFrom(type)) return Kind.EngineObject;
        if (ObjectCloner.IsEvent(type)) return Kind.Event;
        if (Nullable.GetUnderlyingType(type) is not null) return Kind.Nullable;
        // Refuses what no reader can build, such as char, interfaces, delegates and collections
        // other than arrays and List. It has to follow the string and List tests, as both of those
        // types are enumerable as well.
        if (type.IsPrimitive || type.IsPointer || type.IsAbstract || type.IsInterface || type == typeof(object) ||
            typeof(Delegate).IsAssignableFrom(type) || typeof(IEnumerable).IsAssignableFrom(type))
            return Kind.Unsupported;
        // A record must be creatable without arguments, because ReadRecord makes one when the
        // field is null or the value is a list element. Structs always can be; a class needs a
        // parameterless constructor, which may be private.
        if (type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes) is not null)
            return Kind.Record;
        return Kind.Unsupported;
    }

    private static SceneValueException Bad(string path, JsonElement json, string expected) =>
        new(path, $"expected {expected}, found {Describe(json)}");

    /// <summary>
    /// Numbers are quoted as raw text, so the message shows what the file's author wrote, for
    /// instance 2.50 and not 2.5.
    /// </summary>
    private static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{json.GetString()}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    private static double ReadNumber(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Bad(path, json, "a number");
        double value = json.GetDouble();
        // GetDouble turns a number too large for a double, such as 1e400, into infinity instead of
        // failing, so the overflow has to be caught here.
        if (!double.IsFinite(value)) throw new SceneValueException(path, $"{json.GetRawText()} does not fit a finite number");
        return value;
    }

    private static float ReadFloat(JsonElement json, string path)
    {
        // The cast turns a valid double beyond the float range, such as 1e39, into infinity, which
        // the next check refuses. Digits a float cannot hold are rounded away without an error.
        float value = (float)ReadNumber(json, path);
        if (!float.IsFinite(value))
            throw new SceneValueException(path, $"{json.GetRawText()} is out of range for a float (at most ±3.4e38)");
        return value;
    }

    /// <summary>A rotation given as [x, y, z, w], made unit length; one with no length turns nothing and is refused.</summary>
    private static Quaternion ReadQuaternion(float[] v, string path)
    {
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // The squares are summed as doubles because float squares overflow early: 1e30 squared is
        // already past the float limit.
        double length = Math.Sqrt((double)v[0] * v[0] + (double)v[1] * v[1] + (double)v[2] * v[2] + (double)v[3] * v[3]);
        if (length < 1e-6) throw new SceneValueException(path, "a rotation [x, y, z, w] must not be all zeros");
        // For [0, 0, 0, 2] the length is 2 and the scale 0.5, which gives the unit rotation (0, 0,
        // 0, 1).
        float scale = (float)(1.0 / length);
        return new Quaternion(q.X * scale, q.Y * scale, q.Z * scale, q.W * scale);
    }

    /// <summary>
    /// Goes through decimal, which holds the whole range of both long and ulong exactly, and
    /// returns a boxed value of exactly the requested type, as callers unbox it or store it by
    /// reflection.
    /// </summary>
    private static object ReadInteger(JsonElement json, Type type, string path)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Bad(path, json, "a whole number");
        decimal value;
        // TryGetInt64 takes plain integers only. The decimal step lets through whole numbers
        // written another way, such as 3.0, and ulong values above the long range; 2.5 differs
        // from its truncated value and is refused.
        if (json.TryGetInt64(out long l)) value = l;
        else if (json.TryGetDecimal(out decimal d) && d == decimal.Truncate(d)) value = d;
        else throw Bad(path, json, "a whole number");
        try
        {
            // The conversion is also the range check: 300 for a byte field, or -1 for a uint
            // field, throws OverflowException, which becomes an error naming the path.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new SceneValueException(path, $"{json.GetRawText()} is out of range for {type.Name}");
        }
    }

    private static object ReadEnum(JsonElement json, Type type, string path)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute));
        // A number with a fraction or exponent part, such as 2.0, is not accepted by TryGetInt64
        // and falls through to the error asking for a name.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out long n)) return EnumOfNumber(type, n, flags, path);
        if (json.ValueKind != JsonValueKind.String) throw Bad(path, json, $"a {type.Name} name");
        string text = json.GetString()!;
        // Only flag enums are split at commas; for others the whole text has to be one name, so
        // "A, B" is refused. An empty string for a flag enum yields no parts, and the result is
        // the value 0.
        string[] parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : [text];
        ulong bits = 0;
        foreach (string part in parts)
        {
            // Checked before parsing because Enum.Parse also accepts digits in a string, so "3"
            // would pass as a value. The match is case-sensitive.
            if (!Enum.GetNames(type).Contains(part, StringComparer.Ordinal))
                throw new SceneValueException(path,
                    $"'{part}' is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
            // Names combine by OR: with A = 1 and C = 4, the text "A, C" gives 1 | 4 = 5.
            bits |= Convert.ToUInt64(Enum.Parse(type, part, false), CultureInfo.InvariantCulture) ;
        }
        if (parts.Length == 0 && !flags) throw Bad(path, json, $"a {type.Name} name");
        return Enum.ToObject(type, bits);
    }

    /// <summary>An enum value given as a number: one of the named values, or for flags a combination of named bits.</summary>
    private static object EnumOfNumber(Type type, long n, bool flags, string path)
    {
        object value;
        try
        {
            // Converting to the underlying type first makes a number that does not fit fail, such
            // as 300 in a byte enum; Enum.ToObject given the long directly would cut it down to
            // its low bits.
            value = Enum.ToObject(type, Convert.ChangeType(n, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            throw new SceneValueException(path, $"{n} is out of range for {type.Name}");
        }
        bool named;
        if (flags)
        {
            // Collects the bits of the named values. With names for 1, 2 and 4 the mask is 7, so 5
            // passes although no single name has that value, and 8 is refused. Zero passes for a
            // flag enum even if it has no name.
            ulong known = 0;
            foreach (object v in Enum.GetValues(type)) known |= Convert.ToUInt64(v, CultureInfo.InvariantCulture) & Bits(type);
            // Casting a negative number to ulong fills the upper bits, so both sides are cut to
            // the enum's width; for an int enum, -1 is tested as 0xFFFF_FFFF.
            named = ((ulong)n & Bits(type) & ~known) == 0;
        }
        else named = Enum.IsDefined(type, value);
        if (!named)
            throw new SceneValueException(path, $"{n} is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        return value;
    }

    /// <summary>The bits an enum's underlying type holds.</summary>
    private static ulong Bits(Type enumType) => Type.GetTypeCode(Enum.GetUnderlyingType(enumType)) switch
    {
        TypeCode.Byte or TypeCode.SByte => 0xFF,
        TypeCode.Int16 or TypeCode.UInt16 => 0xFFFF,
        TypeCode.Int32 or TypeCode.UInt32 => 0xFFFF_FFFF,
        _ => ulong.MaxValue,
    };

    /// <summary>
    /// Returns between min and max numbers, and callers tell the forms apart by the length of the
    /// result. Numbers may come as an array or as an object with x, y, z and w members.
    /// </summary>
    private static float[] ReadFloats(JsonElement json, string path, int min, int max, string expected)
    {
        if (json.ValueKind == JsonValueKind.Object && min <= 4)
        {
            string[] names = ["x", "y", "z", "w"];
            var fromObject = new List<float>(4);
            foreach (string name in names.Take(max))
            {
                // A missing member is an error while fewer than min values are collected, so a
                // later member can never slide into its place: for a rotation, a missing z fails
                // before w is looked at. Past min it is optional, which makes w the only one that
                // can be left out there.
                if (json.TryGetProperty(name, out JsonElement member)) fromObject.Add(ReadFloat(member, path + "." + name));
                else if (fromObject.Count < min) throw Bad(path, json, expected);
            }
            return fromObject.ToArray();
        }
        if (json.ValueKind != JsonValueKind.Array) throw Bad(path, json, expected);
        int length = json.GetArrayLength();
        if (length < min || length > max) throw new SceneValueException(path, $"expected {expected}, found {length} numbers");
        var result = new float[length];
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // Tested here, ahead of ReadFloat, so that the error describes the expected shape of
            // the whole value and not just one number.
            if (item.ValueKind != JsonValueKind.Number) throw Bad(path, json, expected);
            result[i++] = ReadFloat(item, path);
        }
        return result;
    }

    /// <summary>
    /// Accepts an HTML-style string, an object with r, g, b and a, or an array of three or four
    /// numbers. Channels are not limited to 0..1 here.
    /// </summary>
    private static Color ReadColor(JsonElement json, string path)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHtml(json.GetString()!, out Color parsed)) return parsed;
            throw Bad(path, json, "a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            // Missing colour channels count as 0 and missing alpha as 1, so {"r": 1} is opaque red
            // and an empty object opaque black.
            float Member(string name, float fallback) =>
                json.TryGetProperty(name, out JsonElement m) ? ReadFloat(m, path + "." + name) : fallback;
            return new Color(Member("r", 0f), Member("g", 0f), Member("b", 0f), Member("a", 1f));
        }
        float[] v = ReadFloats(json, path, 3, 4, "a colour [r, g, b, a]");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Builds a new array of the JSON's length, so the field's former array is neither reused nor
    /// changed. Null is refused; an empty array is how a file says "no elements".
    /// </summary>
    private Array ReadArray(JsonElement json, Type type, string path, GameObject? self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Bad(path, json, "an array");
        Type element = type.GetElementType()!;
        var array = Array.CreateInstance(element, json.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // Elements are read with no existing value, so each record starts from its own
            // defaults and not from the element that was at that index before.
            array.SetValue(Read(item, element, null, $"{path}[{i}]", self), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Follows the same rules as ReadArray, with a new list each time; the non-generic IList lets
    /// it add elements without knowing their type at compile time.
    /// </summary>
    private IList ReadList(JsonElement json, Type type, string path, GameObject? self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Bad(path, json, "an array");
        Type element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        int i = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            list.Add(Read(item, element, null, $"{path}[{i}]", self));
            i++;
        }
        return list;
    }

    /// <summary>
    /// Fills the existing record in place when there is one, so members the file does not name keep
    /// their values, and an empty object changes nothing.
    /// </summary>
    private object? ReadRecord(JsonElement json, Type type, object? existing, string path, GameObject? self)
    {
        // Null clears a field of a class type, whatever record it held. A struct has no null, so
        // there it falls through to the error below.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (json.ValueKind != JsonValueKind.Object) throw Bad(path, json, $"an object of {type.Name} fields");
        // With nothing to merge into, the record starts from what its parameterless constructor
        // sets, or from zeroed fields for a struct without one.
        object record = existing ?? Activator.CreateInstance(type, nonPublic: true)!;
        FillFields(record, json, path, self);
        return record;
    }

    /// <summary>
    /// The member that is present decides where the object comes from. They are tried in the order
    /// asset, prefab, ref, and the first one found is used. Null is a valid reference and clears
    /// the field.
    /// </summary>
    private EngineObject? ReadReference(JsonElement json, Type type, string path, GameObject? self)
    {
        if (json.ValueKind == JsonValueKind.Null) return null;
        if (json.ValueKind != JsonValueKind.Object) throw Bad(path, json, "{ \"ref\": ... }, { \"asset\": ... } or { \"prefab\": ... }");
        if (json.TryGetProperty("asset", out JsonElement asset))
        {
            if (asset.ValueKind != JsonValueKind.String) throw Bad(path, asset, "an asset name");
            return scope.LoadAsset(type, asset.GetString()!, path);
        }
        if (json.TryGetProperty("prefab", out JsonElement prefab))
        {
            if (prefab.ValueKind != JsonValueKind.String) throw Bad(path, prefab, "a prefab name");
            GameObject template = scope.LoadPrefab(prefab.GetString()!, path);
            // A field that can hold a GameObject, including one typed EngineObject, gets the
            // template itself. A component field gets the matching component on the template's
            // root; children are not searched by this call as far as the error tells.
            if (type.IsInstanceOfType(template)) return template;
            if (typeof(Component).IsAssignableFrom(type))
                return template.GetComponent(type) ??
                       throw new SceneValueException(path, $"prefab '{prefab.GetString()}' has no {type.Name} on its root");
            throw new SceneValueException(path, $"a prefab cannot fill a field of type {type.Name}");
        }
        if (json.TryGetProperty("ref", out JsonElement reference))
        {
            if (reference.ValueKind != JsonValueKind.String) throw Bad(path, reference, "an object path");
            string target = reference.GetString()!;
            GameObject go = scope.FindObject(target, self) ??
                            throw new SceneValueException(path, $"no object '{target}' in this file");
            string? componentName = null;
            if (json.TryGetProperty("component", out JsonElement c))
                componentName = c.ValueKind == JsonValueKind.String ? c.GetString() : throw Bad($"{path}.component", c, "a component class name");
            return ResolveOnObject(go, target, componentName, type, path);
        }
        throw Bad(path, json, "{ \"ref\": ... }, { \"asset\": ... } or { \"prefab\": ... }");
    }

    /// <summary>
    /// Picks what a found object contributes to the field. A named component always takes
    /// precedence; without one the object itself is preferred, and only then a component of the
    /// field's type. A field typed EngineObject therefore receives the GameObject unless the file
    /// names a component.
    /// </summary>
    private static EngineObject ResolveOnObject(GameObject go, string target, string? componentName, Type type, string path)
    {
        if (componentName is not null)
        {
            Type componentType = FindComponentType(componentName, path);
            Component found = go.GetComponent(componentType) ??
                              throw new SceneValueException(path, $"object '{target}' has no {componentName}");
            // The named class may be a component on the object and still not suit the field;
            // without this test the mismatch would only show when the field is set, with no path
            // in the error.
            if (!type.IsInstanceOfType(found))
                throw new SceneValueException(path, $"a {componentType.Name} cannot fill a field of type {type.Name}");
            return found;
        }
        if (type.IsInstanceOfType(go)) return go;
        if (typeof(Component).IsAssignableFrom(type))
            return go.GetComponent(type) ?? throw new SceneValueException(path, $"object '{target}' has no {type.Name}");
        throw new SceneValueException(path, $"an object cannot fill a field of type {type.Name}");
    }

    internal static Type FindComponentType(string name, string path)
    {
        Type? type = TypeCache.Find(name, typeof(Component), out string? error);
        // TypeCache reports a plain "unknown class" without the name, so the name is added here;
        // its other messages already contain it. The comparison depends on that exact wording.
        if (type is null) throw new SceneValueException(path, error == "unknown class" ? $"unknown class '{name}'" : error!);
        return type;
    }

    /// <summary>
    /// Keeps the event object if the field has one but replaces its bindings: unlike a record,
    /// nothing of the old list survives, and an empty array leaves no bindings.
    /// </summary>
    private object ReadEvent(JsonElement json, Type type, object? existing, string path, GameObject? self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Bad(path, json, "an array of event bindings");
        // Climbs the base classes until it meets GameEvent<>, so a class derived from
        // GameEvent<int> gives int. Reaching the top without a match gives null, and its bindings
        // may not use "dynamic".
        Type? argumentType = s_eventArguments.GetOrAdd(type, static t =>
        {
            for (Type? b = t; b is not null; b = b.BaseType)
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(GameEvent<>))
                    return b.GetGenericArguments()[0];
            return null;
        });
        object gameEvent = existing ?? Activator.CreateInstance(type)!;
        List<PersistentCall> calls = ((IPersistentCalls)gameEvent).persistentCalls;
        // Without this, bindings already on the existing event would stay in front of those from
        // the file. If a later binding fails, the list is left with those read before it.
        calls.Clear();
        int i = 0;
        foreach (JsonElement binding in json.EnumerateArray())
        {
            calls.Add(ReadBinding(binding, argumentType, $"{path}[{i}]", self));
            i++;
        }
        return gameEvent;
    }

    /// <summary>
    /// Resolves the target first, then reads the argument, and validates the finished call last, so
    /// the binding joins the event's list only if everything about it holds.
    /// </summary>
    private PersistentCall ReadBinding(JsonElement json, Type? argumentType, string path, GameObject? self)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Bad(path, json, "an event binding object");
        string Text(string name, bool required)
        {
            if (!json.TryGetProperty(name, out JsonElement e))
                return required ? throw new SceneValueException(path, $"the binding has no \"{name}\"") : "";
            return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Bad($"{path}.{name}", e, "a string");
        }
        string targetPath = Text("target", true);
        string method = Text("method", true);
        string component = Text("component", false);
        GameObject go = scope.FindObject(targetPath, self) ??
                        throw new SceneValueException(path, $"no object '{targetPath}' in this file");
        var call = new PersistentCall { methodName = method };
        // An absent or empty component binds the method to the GameObject itself.
        if (component.Length > 0)
        {
            Type componentType = FindComponentType(component, path);
            call.target = go.GetComponent(componentType) ??
                          throw new SceneValueException(path, $"object '{targetPath}' has no {component}");
        }
        else call.target = go;

        // Counts argument members, since each one overwrites the call's argument kind and a second
        // would silently win. "int" together with "float" is refused after the loop; no argument
        // at all is left for Validate to judge.
        int arguments = 0;
        foreach (JsonProperty property in json.EnumerateObject())
        {
            string member = $"{path}.{property.Name}";
            switch (property.Name)
            {
                // The continue goes on with the next property and so skips the count below; with
                // break instead, these three would be counted as arguments.
                case "target" or "method" or "component":
                    continue;
                case "int":
                    call.argument = PersistentArgument.Int;
                    call.intArgument = (int)ReadInteger(property.Value, typeof(int), member);
                    break;
                case "float":
                    call.argument = PersistentArgument.Float;
                    call.floatArgument = ReadFloat(property.Value, member);
                    break;
                case "string":
                    call.argument = PersistentArgument.String;
                    call.stringArgument = property.Value.ValueKind == JsonValueKind.String
                        ? property.Value.GetString()!
                        : throw Bad(member, property.Value, "a string");
                    break;
                case "bool":
                    call.argument = PersistentArgument.Bool;
                    call.boolArgument = (bool)Read(property.Value, typeof(bool), null, member, self)!;
                    break;
                case "object":
                    call.argument = PersistentArgument.Object;
                    // Read as the broadest type, EngineObject, so any kind of reference is
                    // accepted at this point, null included.
                    call.objectArgument = ReadReference(property.Value, typeof(EngineObject), member, self);
                    break;
                case "dynamic":
                    // Only true is allowed, since "dynamic" is a marker that the event's own
                    // argument is passed on; to turn it off, the member is left out.
                    if (property.Value.ValueKind != JsonValueKind.True) throw Bad(member, property.Value, "true");
                    if (argumentType is null) throw new SceneValueException(member, "the event has no argument to pass on");
                    call.argument = PersistentArgument.Dynamic;
                    break;
                default:
                    throw new SceneValueException(member, "unknown binding member");
            }
            arguments++;
        }
        if (arguments > 1) throw new SceneValueException(path, "a binding takes at most one argument");
        // Has to come last, as it judges the call as a whole: target, method name and argument are
        // all set by now. It returns the problem as text, or null if there is none, and the path
        // is added here.
        string? problem = call.Validate(argumentType);
        if (problem is not null) throw new SceneValueException(path, problem);
        return call;
    }
}
