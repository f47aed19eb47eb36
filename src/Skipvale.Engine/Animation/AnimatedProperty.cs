using System.Numerics;

namespace Skipvale.Engine;

/// <summary>How the values of an animated property blend and how keys are turned into them.</summary>
public enum AnimatedValueKind
{
    /// <summary>Numbers that blend by weighted sums (positions, sizes, opacity); relative keys add.</summary>
    Vector,
    /// <summary>Keys are Euler degrees (z, x, y order), interpolated per angle, blended as rotations; relative keys turn after the rest rotation.</summary>
    Rotation,
    /// <summary>Like <see cref="Vector"/>, but relative keys multiply.</summary>
    Scale,
    /// <summary>An on/off switch: a key of 0.5 or more is on; curves step from key to key.</summary>
    Toggle,
}

/// <summary>
/// A property clips can animate: its name in clip files, how many numbers a key holds, the
/// component that has it, and how to read and write it as up to four numbers. The built-in table
/// covers transforms and the interface panels; <see cref="Register"/> adds more.
/// </summary>
public sealed class AnimatedProperty
{
    private static readonly List<AnimatedProperty> s_table = new();
    private static readonly Lock s_lock = new();

    static AnimatedProperty()
    {
        Register(new AnimatedProperty("localPosition", 3, AnimatedValueKind.Vector, typeof(Transform),
            static c => new Vector4(((Transform)c).localPosition, 0f),
            static (c, v) => ((Transform)c).localPosition = new Vector3(v.X, v.Y, v.Z)));
        Register(new AnimatedProperty("localRotation", 3, AnimatedValueKind.Rotation, typeof(Transform),
            static c => ToVector(((Transform)c).localRotation),
            static (c, v) => ((Transform)c).localRotation = new Quaternion(v.X, v.Y, v.Z, v.W)));
        Register(new AnimatedProperty("localScale", 3, AnimatedValueKind.Scale, typeof(Transform),
            static c => new Vector4(((Transform)c).localScale, 0f),
            static (c, v) => ((Transform)c).localScale = new Vector3(v.X, v.Y, v.Z)));
        Register(new AnimatedProperty("RectTransform.anchoredPosition", 2, AnimatedValueKind.Vector, typeof(RectTransform),
            static c => new Vector4(((RectTransform)c).anchoredPosition, 0f, 0f),
            static (c, v) => ((RectTransform)c).anchoredPosition = new Vector2(v.X, v.Y)));
        Register(new AnimatedProperty("RectTransform.sizeDelta", 2, AnimatedValueKind.Vector, typeof(RectTransform),
            static c => new Vector4(((RectTransform)c).sizeDelta, 0f, 0f),
            static (c, v) => ((RectTransform)c).sizeDelta = new Vector2(v.X, v.Y)));
        Register(new AnimatedProperty("CanvasGroup.alpha", 1, AnimatedValueKind.Vector, typeof(CanvasGroup),
            static c => new Vector4(((CanvasGroup)c).alpha, 0f, 0f, 0f),
            static (c, v) => ((CanvasGroup)c).alpha = Math.Clamp(v.X, 0f, 1f)));
        Register(new AnimatedProperty("CanvasGroup.interactable", 1, AnimatedValueKind.Toggle, typeof(CanvasGroup),
            static c => new Vector4(((CanvasGroup)c).interactable ? 1f : 0f, 0f, 0f, 0f),
            static (c, v) => ((CanvasGroup)c).interactable = v.X >= 0.5f));
        Register(new AnimatedProperty("CanvasGroup.blocksRaycasts", 1, AnimatedValueKind.Toggle, typeof(CanvasGroup),
            static c => new Vector4(((CanvasGroup)c).blocksRaycasts ? 1f : 0f, 0f, 0f, 0f),
            static (c, v) => ((CanvasGroup)c).blocksRaycasts = v.X >= 0.5f));
    }

    /// <param name="name">The name clip files use.</param>
    /// <param name="keySize">Numbers per key after the time, 1 to 4 (3 Euler angles for a rotation).</param>
    /// <param name="kind">How its values blend.</param>
    /// <param name="componentType">The component on the target object that holds it (<see cref="Transform"/> for the object's own).</param>
    /// <param name="read">Its current value; a rotation as a quaternion (x, y, z, w).</param>
    /// <param name="write">Sets it; a rotation arrives as a unit quaternion.</param>
    public AnimatedProperty(string name, int keySize, AnimatedValueKind kind, Type componentType, Func<Component, Vector4> read,
        Action<Component, Vector4> write)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(keySize, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(keySize, 4);
        if (kind == AnimatedValueKind.Rotation && keySize != 3)
            throw new ArgumentException("A rotation is keyed by three Euler angles.", nameof(keySize));
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component type.", nameof(componentType));
        this.name = name;
        this.keySize = keySize;
        this.kind = kind;
        this.componentType = componentType;
        this.read = read ?? throw new ArgumentNullException(nameof(read));
        this.write = write ?? throw new ArgumentNullException(nameof(write));
    }

    public string name { get; }
    public int keySize { get; }
    public AnimatedValueKind kind { get; }
    public Type componentType { get; }
    public Func<Component, Vector4> read { get; }
    public Action<Component, Vector4> write { get; }

    /// <summary>How a key of this property is written, for messages.</summary>
    public string keyShape => kind == AnimatedValueKind.Rotation
        ? "x, y, z (Euler degrees)"
        : keySize switch
        {
            1 => "value",
            2 => "x, y",
            3 => "x, y, z",
            _ => "x, y, z, w",
        };

    /// <summary>Every registered property name, in registration order.</summary>
    public static IEnumerable<string> names
    {
        get
        {
            lock (s_lock) return s_table.Select(static p => p.name).ToArray();
        }
    }

    /// <summary>Adds a property to the table, or replaces the one of the same name.</summary>
    public static void Register(AnimatedProperty property)
    {
        ArgumentNullException.ThrowIfNull(property);
        lock (s_lock)
        {
            int at = s_table.FindIndex(p => p.name == property.name);
            if (at >= 0) s_table[at] = property;
            else s_table.Add(property);
        }
    }

    public static AnimatedProperty? Find(string name)
    {
        lock (s_lock)
        {
            foreach (AnimatedProperty p in s_table)
                if (p.name == name) return p;
            return null;
        }
    }

    /// <summary>A key's numbers as this property's value: a quaternion for a rotation, the numbers themselves otherwise.</summary>
    public Vector4 FromKey(Vector4 key) =>
        kind == AnimatedValueKind.Rotation ? ToVector(Quaternion.Euler(key.X, key.Y, key.Z)) : key;

    /// <summary>A value of a relative curve put on top of the rest value.</summary>
    public Vector4 ApplyRelative(Vector4 rest, Vector4 value) => kind switch
    {
        AnimatedValueKind.Rotation => ToVector(Quaternion.Normalize(ToQuaternion(rest) * ToQuaternion(value))),
        AnimatedValueKind.Scale => rest * value,
        _ => rest + value,
    };

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
