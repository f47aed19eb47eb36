namespace Skipvale.Engine;

/// <summary>
/// One entry of <see cref="InputAction.bindings"/>: a control path of the action as the asset
/// names it and the path that overrides it. A composite ("2DVector", "1DAxis") is an entry of its
/// own followed by one entry per control of its parts; a binding's modifier follows the binding
/// as a part named "modifier".
/// </summary>
public readonly struct InputBinding
{
    internal InputBinding(string path, string? overridePath, string name, bool isComposite, bool isPartOfComposite, bool isButton)
    {
        this.path = path;
        this.overridePath = overridePath;
        this.name = name;
        this.isComposite = isComposite;
        this.isPartOfComposite = isPartOfComposite;
        this.isButton = isButton;
    }

    /// <summary>The path in the asset ("&lt;Keyboard&gt;/space"); the composite's kind for a composite entry.</summary>
    public string path { get; }

    /// <summary>The path that replaces <see cref="path"/>: null for none, "" when the binding is switched off.</summary>
    public string? overridePath { get; }

    /// <summary>The path read: the override's when there is one.</summary>
    public string effectivePath => overridePath ?? path;

    /// <summary>The part this control plays ("up", "negative", "modifier"); "" for a binding's own control and for composites.</summary>
    public string name { get; }

    public bool isComposite { get; }

    public bool isPartOfComposite { get; }

    /// <summary>
    /// Whether the control reads one amount (a key, a button, a trigger, one direction of a stick)
    /// rather than a whole 2-vector (a stick, the pointer). An override must read the same way.
    /// </summary>
    public bool isButton { get; }

    public bool hasOverride => overridePath is not null;

    public override string ToString() => isComposite ? path : name.Length > 0 ? $"{name}: {effectivePath}" : effectivePath;
}
