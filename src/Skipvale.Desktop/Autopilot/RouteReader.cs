/*
 * Turns the JSON text of an autopilot route into a Route of numbered targets with their conditions
 * and moves. Load hands the file's text to Parse, which opens the document and calls ReadTarget
 * for each entry; ReadMoves, ReadCondition and the small value readers at the bottom do the rest.
 * Objects go through CheckProperties before their properties are looped over, so each switch can
 * leave its last known name to the default arm. Errors gain a prefix on the way up, as in "target
 * 2: move 3: 'hold' must be ...".
 */
using System.Numerics;
using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Autopilot;

/// <summary>
/// Reads route files (docs/autopilot.md). Anything it does not know or cannot use (an unknown
/// property or move, a value of the wrong kind, a number out of range) throws a
/// <see cref="FormatException"/> that names the file, the target and the move.
/// </summary>
internal static class RouteReader
{
    /// <summary>
    /// These names are both the allow list for CheckProperties and the list shown in its message. A
    /// name added here also needs an arm in ReadTarget's switch, or its value would be read as a
    /// timeout. The same goes for the two lists below, whose default arms read 'state' and
    /// 'action'.
    /// </summary>
    private static readonly string[] s_targetProperties = ["name", "to", "tolerance", "height", "land", "run", "wait", "until", "moves", "timeout"];
    private static readonly string[] s_conditionProperties = ["frames", "object", "near", "within", "grounded", "falling", "rising", "state"];
    private static readonly string[] s_moveProperties = ["move", "when", "hold", "yaw", "toward", "value", "action"];

    /// <summary>
    /// Parse is passed as a delegate and never sees the path, so the messages it builds can name
    /// only the target and the move.
    /// </summary>
    public static Route Load(string path) => RegularFile.ReadAndParse(path, "Route", Parse);

    /// <summary>
    /// Null throws ArgumentNullException, while a JsonException is turned into a FormatException
    /// that keeps the parser's message.
    /// </summary>
    public static Route Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"malformed JSON: {e.Message}", e);
        }
        // A JsonElement reads from the document's memory, which is given up on disposal, so the
        // Route must be built wholly from copied strings and numbers before this block ends.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a route is a JSON object with a list of \"targets\".");
            CheckProperties(root, ["scene", "targets"], "the route");
            // The scene may be left out, which gives null, but once written it must be non-blank
            // text: "scene": null is refused.
            string? scene = root.TryGetProperty("scene", out JsonElement sceneElement) ? Text(sceneElement, "'scene'") : null;
            if (!root.TryGetProperty("targets", out JsonElement targets) || targets.ValueKind != JsonValueKind.Array || targets.GetArrayLength() == 0)
                throw new FormatException("'targets' must be a list of at least one target.");
            var list = new List<RouteTarget>();
            foreach (JsonElement element in targets.EnumerateArray())
            {
                // Counts from 1. The first bad target ends the read, so the number of targets
                // already in the list always gives the position of this one.
                int number = list.Count + 1;
                try
                {
                    list.Add(ReadTarget(element, number));
                }
                catch (InvalidOperationException)
                {
                    throw new FormatException($"target {number}: holds a string that is not valid text (a lone UTF-16 surrogate).");
                }
                catch (FormatException e)
                {
                    throw new FormatException($"target {number}: {e.Message}", e);
                }
            }
            return new Route(scene, list);
        }
    }

    /// <summary>
    /// Starts from a target that has only its number, and each property present replaces one value
    /// in a copy. None is required here, and a property written twice keeps the later value.
    /// </summary>
    private static RouteTarget ReadTarget(JsonElement element, int number)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("must be an object such as { \"to\": [x, y, z] }.");
        CheckProperties(element, s_targetProperties, "a target");
        var target = new RouteTarget { number = number };
        foreach (JsonProperty p in element.EnumerateObject())
        {
            target = p.Name switch
            {
                "name" => target with { name = Text(p.Value, "'name'") },
                "to" => target with { to = Vector3Of(p.Value, "'to'") },
                "tolerance" => target with { tolerance = Positive(p.Value, "'tolerance'") },
                "height" => target with { height = Positive(p.Value, "'height'") },
                "land" => target with { land = Bool(p.Value, "'land'") },
                "run" => target with { run = Bool(p.Value, "'run'") },
                "wait" => target with { wait = ReadCondition(p.Value, "'wait'") },
                "until" => target with { until = ReadCondition(p.Value, "'until'") },
                "moves" => target with { moves = ReadMoves(p.Value) },
                _ => target with { timeout = Frames(p.Value, "'timeout'", minimum: 1) },
            };
        }
        return target;
    }

    /// <summary>
    /// An empty list is accepted and gives a target with no moves.
    /// </summary>
    private static List<RouteMove> ReadMoves(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array) throw new FormatException("'moves' must be a list of moves.");
        var moves = new List<RouteMove>();
        foreach (JsonElement m in element.EnumerateArray())
        {
            try
            {
                moves.Add(ReadMove(m));
            }
            catch (FormatException e)
            {
                // The list holds only the moves read before this one, so a failure in the third
                // entry sees a count of 2 and reports "move 3".
                throw new FormatException($"move {moves.Count + 1}: {e.Message}", e);
            }
        }
        return moves;
    }

    /// <summary>
    /// A move is either a bare name or an object with 'move' and its settings. Both forms get the
    /// defaults of their kind and end in Check, so a bare "face" fails for want of a direction just
    /// as { "move": "face" } does.
    /// </summary>
    private static RouteMove ReadMove(JsonElement element)
    {
        JsonElement? properties = null;
        string name;
        if (element.ValueKind == JsonValueKind.String) name = element.GetString()!;
        else if (element.ValueKind == JsonValueKind.Object)
        {
            CheckProperties(element, s_moveProperties, "a move");
            if (!element.TryGetProperty("move", out JsonElement moveName)) throw new FormatException("'move' is missing.");
            name = Text(moveName, "'move'");
            properties = element;
        }
        else throw new FormatException("must be a move's name or an object such as { \"move\": \"jump\" }.");

        MoveKind kind = KindOf(name);
        // The kind and its defaults are settled before the loop, because 'move' may stand after
        // other properties in the object and must not wipe out what they set.
        RouteMove move = Defaults(kind);
        if (properties is not { } o) return Check(move);
        foreach (JsonProperty p in o.EnumerateObject())
        {
            // A written setting replaces the default whole: a 'when' on a glide takes the place of
            // the falling condition and is not joined to it. The name was used above, so 'move'
            // changes nothing here.
            move = p.Name switch
            {
                "move" => move,
                "when" => move with { when = ReadCondition(p.Value, "'when'") },
                "hold" => ReadHold(move, p.Value),
                "yaw" => move with { yaw = Finite(p.Value, "'yaw'") },
                "toward" => move with { toward = Vector3Of(p.Value, "'toward'") },
                "value" => move with { stick = Vector2Of(p.Value, "'value'") },
                _ => move with { action = Text(p.Value, "'action'") },
            };
        }
        return Check(move);
    }

    /// <summary>
    /// Gives the hold and the 'when' that a move has if the route does not write them. Kinds that
    /// reach the last arm keep RouteMove's own defaults, and so would a new MoveKind until it gets
    /// an arm.
    /// </summary>
    private static RouteMove Defaults(MoveKind kind) => kind switch
    {
        MoveKind.FullJump or MoveKind.DoubleJump => new RouteMove { kind = kind, hold = HoldKind.Full },
        MoveKind.Dive or MoveKind.Crouch or MoveKind.Stick => new RouteMove { kind = kind, hold = HoldKind.Target },
        MoveKind.Glide => new RouteMove { kind = kind, hold = HoldKind.Landed, when = new RouteCondition { falling = true } },
        _ => new RouteMove { kind = kind },
    };

    /// <summary>
    /// Tests whether the settings fit the kind. It must run after the properties are read, since a
    /// rule may depend on two of them and they can come in any order.
    /// </summary>
    private static RouteMove Check(RouteMove move)
    {
        bool faces = move.yaw is not null || move.toward is not null;
        // The right side is true only when both are given. With neither, false == false throws;
        // with both, true == true throws; with just one, true == false lets the move pass.
        if (move.kind == MoveKind.Face && faces == (move.yaw is not null && move.toward is not null))
            throw new FormatException("a face move needs either 'yaw' or 'toward'.");
        if (move.kind != MoveKind.Face && faces) throw new FormatException("'yaw' and 'toward' belong to face moves.");
        if (move.kind == MoveKind.Press && string.IsNullOrWhiteSpace(move.action)) throw new FormatException("a press move needs the 'action' to press.");
        if (move.kind != MoveKind.Press && move.action is not null) throw new FormatException("'action' belongs to press moves.");
        if (move.kind != MoveKind.Stick && move.stick != Vector2.Zero) throw new FormatException("'value' belongs to stick moves.");
        return move;
    }

    /// <summary>
    /// A number sets the kind and the count together, so "hold": 12 gives HoldKind.Frames with 12.
    /// A word sets only the kind, in any letter case. Other JSON values become null text and fall
    /// to the throwing arm.
    /// </summary>
    private static RouteMove ReadHold(RouteMove move, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number) return move with { hold = HoldKind.Frames, holdFrames = Frames(element, "'hold'", minimum: 1) };
        string? text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        return text?.ToLowerInvariant() switch
        {
            "full" => move with { hold = HoldKind.Full },
            "landed" => move with { hold = HoldKind.Landed },
            "target" => move with { hold = HoldKind.Target },
            _ => throw new FormatException($"'hold' must be a number of frames, \"full\", \"landed\" or \"target\", not {element.GetRawText()}."),
        };
    }

    private static MoveKind KindOf(string name)
    {
        // Comparing names keeps out numeric text such as "3", which Enum.TryParse would accept.
        // Letter case is ignored, so "doubleJump" finds DoubleJump.
        foreach (MoveKind kind in Enum.GetValues<MoveKind>())
            if (string.Equals(kind.ToString(), name, StringComparison.OrdinalIgnoreCase)) return kind;
        // Built from the enum with the first letter lowered, FullJump becoming fullJump, so a new
        // kind shows up in the message without a change here.
        string known = string.Join(", ", Enum.GetValues<MoveKind>().Select(k => char.ToLowerInvariant(k.ToString()[0]) + k.ToString()[1..]));
        throw new FormatException($"there is no move '{name}' (the moves are {known}).");
    }

    /// <summary>
    /// Serves 'wait' and 'until' of a target and 'when' of a move; the what argument leads each
    /// message. A word is shorthand for an object with one flag: "airborne" gives the same
    /// condition as { "grounded": false }.
    /// </summary>
    private static RouteCondition ReadCondition(JsonElement element, string what)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString()!.ToLowerInvariant() switch
            {
                "grounded" => new RouteCondition { grounded = true },
                "airborne" => new RouteCondition { grounded = false },
                "falling" => new RouteCondition { falling = true },
                "rising" => new RouteCondition { rising = true },
                _ => throw new FormatException($"{what} must be \"grounded\", \"airborne\", \"falling\", \"rising\" or an object, not {element.GetRawText()}."),
            };
        }
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} must be a condition: a word such as \"falling\" or an object such as {{ \"frames\": 30 }}.");
        CheckProperties(element, s_conditionProperties, what);
        var condition = new RouteCondition();
        bool any = false;
        foreach (JsonProperty p in element.EnumerateObject())
        {
            any = true;
            // Properties add up in one condition. 'frames' may be 0 here, whereas 'hold' and
            // 'timeout' start at 1.
            condition = p.Name switch
            {
                "frames" => condition with { frames = Frames(p.Value, $"{what}: 'frames'", minimum: 0) },
                "object" => condition with { objectName = Text(p.Value, $"{what}: 'object'") },
                "near" => condition with { near = Vector3Of(p.Value, $"{what}: 'near'") },
                "within" => condition with { within = Positive(p.Value, $"{what}: 'within'") },
                "grounded" => condition with { grounded = Bool(p.Value, $"{what}: 'grounded'") },
                "falling" => condition with { falling = Bool(p.Value, $"{what}: 'falling'") },
                "rising" => condition with { rising = Bool(p.Value, $"{what}: 'rising'") },
                _ => condition with { state = Text(p.Value, $"{what}: 'state'") },
            };
        }
        // CheckProperties finds nothing wrong with {}, so the empty object has to be caught here.
        if (!any) throw new FormatException($"{what} is empty: give what must hold.");
        // Whether 'within' was written is asked of the JSON, not of the condition built from it.
        // So { "within": 2 } fails, while { "near": [0, 1, 0] } passes alone. The test follows the
        // loop because 'near' may come last.
        if ((condition.objectName is not null || element.TryGetProperty("within", out _)) && condition.near is null)
            throw new FormatException($"{what}: 'object' and 'within' need the point 'near' to measure from.");
        return condition;
    }

    /// <summary>
    /// Names must match exactly, letter case included, so "Land" is refused. Callers must make sure
    /// the element is an object first: EnumerateObject throws InvalidOperationException on other
    /// kinds, which Parse would report for a target as invalid text.
    /// </summary>
    private static void CheckProperties(JsonElement element, string[] known, string what)
    {
        foreach (JsonProperty p in element.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new FormatException($"{what} has no property '{p.Name}' (it has {string.Join(", ", known)}).");
    }

    /// <summary>
    /// Refuses blank text as well as empty, and returns the rest untrimmed.
    /// </summary>
    private static string Text(JsonElement element, string what)
    {
        string? text = element.ValueKind == JsonValueKind.String ? element.GetString() : null;
        if (string.IsNullOrWhiteSpace(text)) throw new FormatException($"{what} must be a non-empty string.");
        return text;
    }

    private static bool Bool(JsonElement element, string what) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{what} must be true or false, not {element.GetRawText()}."),
    };

    private static float Finite(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Number) throw new FormatException($"{what} must be a number, not {element.GetRawText()}.");
        float value = (float)element.GetDouble();
        // The range is tested after the cast: 1e39 fits a double but becomes infinity as a float.
        if (!float.IsFinite(value)) throw new FormatException($"{what} {element.GetRawText()} is out of range.");
        return value;
    }

    private static float Positive(JsonElement element, string what)
    {
        float value = Finite(element, what);
        // Tests the float, so a number such as 1e-50, which the cast rounds to 0, is refused too.
        if (value <= 0f) throw new FormatException($"{what} must be more than 0, not {element.GetRawText()}.");
        return value;
    }

    private static int Frames(JsonElement element, string what, int minimum)
    {
        // TryGetInt32 throws on anything but a number, so the kind is tested first. It returns
        // false for 2.5 and for 3000000000, which then get the same message as a count below the
        // minimum.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int frames) || frames < minimum)
            throw new FormatException($"{what} must be a whole number of frames of {minimum} or more, not {element.GetRawText()}.");
        return frames;
    }

    private static Vector3 Vector3Of(JsonElement element, string what)
    {
        // The kind comes first because GetArrayLength throws on anything but an array. A bad
        // coordinate is reported under the property's name, without its axis.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 3)
            throw new FormatException($"{what} must be a point [x, y, z], not {element.GetRawText()}.");
        return new Vector3(Finite(element[0], what), Finite(element[1], what), Finite(element[2], what));
    }

    /// <summary>
    /// Follows the rules of Vector3Of with two numbers; negative values pass, and the only limit on
    /// size is that of a float.
    /// </summary>
    private static Vector2 Vector2Of(JsonElement element, string what)
    {
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != 2)
            throw new FormatException($"{what} must be [x, y], not {element.GetRawText()}.");
        return new Vector2(Finite(element[0], what), Finite(element[1], what));
    }
}
