namespace Tarnwick.Skipvale;

/// <summary>The player's names for the input actions and their parts, as the options show them.</summary>
public static class ActionLabels
{
    private static readonly Dictionary<string, string> s_actions = new(StringComparer.Ordinal)
    {
        ["Movement"] = "Move (stick)",
        ["Run"] = "Run",
        ["Jump"] = "Jump",
        ["Dive"] = "Dive",
        ["Spin"] = "Spin",
        ["PickAndDrop"] = "Pick up / drop",
        ["Crouch"] = "Crouch",
        ["AirDive"] = "Air dive",
        ["Stomp"] = "Stomp",
        ["ReleaseLedge"] = "Let go",
        ["Pause"] = "Pause",
        ["Look"] = "Look (hold and move the mouse)",
        ["Glide"] = "Glide",
        ["Dash"] = "Dash",
    };

    private static readonly Dictionary<string, string> s_movementParts = new(StringComparer.Ordinal)
    {
        ["up"] = "Move forward",
        ["down"] = "Move back",
        ["left"] = "Move left",
        ["right"] = "Move right",
    };

    /// <summary>"Jump", "Pick up / drop"; an action the table does not know is named from its own name ("TurnAround" reads "Turn around").</summary>
    public static string Of(string actionName) => s_actions.TryGetValue(actionName, out string? label) ? label : Spaced(actionName);

    /// <summary>A short name, for the input display: "Move", "Look", "Jump".</summary>
    public static string Short(string actionName) => actionName switch
    {
        "Movement" => "Move",
        "Look" => "Look",
        _ => Of(actionName),
    };

    /// <summary>A part of a composite action: "Move forward" for the movement's "up", else "Action up".</summary>
    public static string OfPart(string actionName, string part)
    {
        if (actionName == "Movement" && s_movementParts.TryGetValue(part, out string? label)) return label;
        return Spaced(actionName) + " " + part;
    }

    private static string Spaced(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c)) text.Append(' ').Append(char.ToLowerInvariant(c));
            else text.Append(c);
        }
        return text.ToString();
    }
}
