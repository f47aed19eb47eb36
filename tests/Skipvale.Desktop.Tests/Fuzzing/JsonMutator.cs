/*
 * Turns one valid JSON content file into a set of broken ones for the fuzz tests. Mutate draws an
 * operator from a table, hands it the file's text and a private copy of its parsed tree, and
 * retries with another draw when the operator finds nothing it can change. Most operators choose a
 * place with Pick, edit the tree or splice raw text into it through WithRaw, and return the new
 * file text. Those that write raw bytes put them in the shared file set themselves and return a
 * marker. The prefab operators also add extra prefab files to that set.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skipvale.Desktop.Tests.Fuzzing;

/// <summary>One changed content file set: the files to write (content paths) and what was done, for the failure message.</summary>
internal sealed record Mutation(string target, string description, IReadOnlyDictionary<string, byte[]> files);

/// <summary>
/// Mutates a JSON content file the ways hostile input does: truncation, wrong types, huge and
/// non-finite numbers, deep nesting, prefab cycles and long chains, bad references, bad UTF-8 and
/// lone surrogates, missing and doubled members, byte noise. Every choice comes from the
/// <see cref="Random"/> given, so a seed repeats a mutation exactly.
/// </summary>
internal static class JsonMutator
{
    /// <summary>
    /// Content files may hold comments and trailing commas, so the parser has to accept both.
    /// Operators that write the tree back lose them; those that work on the text keep them.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Kept as text because they are spliced in unquoted: 1e39 is beyond float and 1e400 beyond
    /// double, and the digits must reach the file as written.
    /// </summary>
    private static readonly string[] s_numbers =
    [
        "1e39", "-1e39", "3.4e38", "-3.4e38", "3.4028235e38", "1e400", "-1e400", "1e-400", "1e308", "-0", "0", "2147483648",
        "-2147483649", "9223372036854775808", "4294967296", "99", "-1", "0.5", "1e-45",
    ];

    /// <summary>
    /// These go between quotes without further escaping, so a backslash has to be doubled once for
    /// C# and again for JSON: the entry that ends in b reaches a JSON reader as a\b.
    /// </summary>
    private static readonly string[] s_references =
    [
        "Nowhere/Else", "", ".", "./", "./Missing", "..", "../../etc/passwd", "/etc/passwd", "C:\\\\x", "a\\\\b", "//", "Player/",
        "stats/Nope", "prefabs/../scenes/TinyScene", "TinyScene",
    ];

    /// <summary>
    /// Held as bytes, since encoding a C# string as UTF-8 could not produce them. BadUtf8 inserts
    /// one row whole.
    /// </summary>
    private static readonly byte[][] s_badUtf8 =
    [
        [0xFF], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0x80], [0xF8, 0x88, 0x80, 0x80, 0x80], [0xF4, 0x90, 0x80, 0x80],
    ];

    /// <summary>
    /// Verbatim strings keep the backslash and the digits as plain characters, so the file holds a
    /// JSON escape. A real lone surrogate in the string would become a replacement character when
    /// encoded.
    /// </summary>
    private static readonly string[] s_badEscapes = [@"\ud800", @"\udc00", @"\ud800\u0041", @"\udfff\ud800", @"\u0000"];

    /// <summary>
    /// The contract of an operator: return the new text of the target, null when the file offers
    /// nothing to change, or s_marker after storing the target's bytes in extra. It may change root
    /// freely, and adds further files to extra by content path.
    /// </summary>
    private delegate string? Operator(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra);

    /// <summary>
    /// The operator is drawn by index, so adding, removing or reordering rows changes which
    /// mutation a given seed produces. The name opens the failure message.
    /// </summary>
    private static readonly (string name, Operator apply)[] s_operators =
    [
        ("truncate", Truncate),
        ("wrong type", WrongType),
        ("huge or non-finite number", HugeNumber),
        ("deep nesting", DeepNesting),
        ("bad reference", BadReference),
        ("bad UTF-8", BadUtf8),
        ("lone surrogate", LoneSurrogate),
        ("remove member", RemoveMember),
        ("duplicate member", DuplicateMember),
        ("wrong length", WrongLength),
        ("byte noise", ByteNoise),
        ("prefab cycle", PrefabCycle),
        ("prefab chain", PrefabChain),
        ("unknown name", UnknownName),
    ];

    /// <summary>A mutation of the content file <paramref name="target"/> (a path under the content folder) holding <paramref name="original"/>.</summary>
    public static Mutation Mutate(Random rng, string target, byte[] original)
    {
        string text = Encoding.UTF8.GetString(original);
        // The null-forgiving mark makes it a precondition that the file is valid JSON and not just
        // the literal null.
        JsonNode root = JsonNode.Parse(text, documentOptions: s_options)!;
        for (int attempt = 0; ; attempt++)
        {
            (string name, Operator apply) = s_operators[rng.Next(s_operators.Length)];
            // The file set and the tree copy are new for each attempt, so an operator that gave up
            // leaves no trace in the next one.
            var extra = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            string? result = apply(rng, target, text, root.DeepClone(), extra);
            // Attempts 0 to 19 may be retried. On attempt 20 a null result is accepted and the
            // first half of the text is used instead, so the loop ends; the description then still
            // carries the name of the last operator drawn.
            if (result is null && attempt < 20) continue;
            result ??= text[..(text.Length / 2)];
            // With the marker the target's bytes are already in the set, and encoding the result
            // here would overwrite them.
            if (result != s_marker) extra[target] = Encoding.UTF8.GetBytes(result);
            return new Mutation(target, $"{name}: {Describe(extra, target)}", extra);
        }
    }

    /// <summary>
    /// Needs the target to be in the set already, so it is called last. Raw bytes that are not
    /// valid UTF-8 appear as replacement characters, and text beyond 240 characters is cut.
    /// </summary>
    private static string Describe(Dictionary<string, byte[]> files, string target)
    {
        string main = Encoding.UTF8.GetString(files[target]);
        string shown = main.Length > 240 ? main[..240] + "…" : main;
        string others = files.Count > 1 ? $" (+{files.Count - 1} more files)" : "";
        return shown.ReplaceLineEndings(" ") + others;
    }

    // ---------------------------------------------------------------- node picking

    private sealed record Slot(JsonNode? parent, string? key, int index, JsonNode? node);

    /// <summary>
    /// Lists the root and everything below it, parents before children. {"a":[1,null]} gives four
    /// slots: the root, a, 1 and null.
    /// </summary>
    private static List<Slot> Slots(JsonNode root)
    {
        var slots = new List<Slot>();
        void Walk(JsonNode? node, JsonNode? parent, string? key, int index)
        {
            // A JSON null is a null reference in the node model, so the slot records parent and
            // key or index; the node alone could not say where it stood.
            slots.Add(new Slot(parent, key, index, node));
            switch (node)
            {
                case JsonObject o:
                    foreach (var (k, v) in o.ToList()) Walk(v, o, k, -1);
                    break;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++) Walk(a[i], a, null, i);
                    break;
            }
        }
        Walk(root, null, null, -1);
        return slots;
    }

    /// <summary>
    /// Leaves the root out, since no parent holds it and it could not be replaced. Returns null,
    /// without drawing from rng, when no slot fits.
    /// </summary>
    private static Slot? Pick(Random rng, JsonNode root, Func<Slot, bool> where)
    {
        List<Slot> slots = Slots(root).Where(s => s.parent is not null && where(s)).ToList();
        return slots.Count == 0 ? null : slots[rng.Next(slots.Count)];
    }

    /// <summary>
    /// Changes only the parent; slot.node still refers to the old node afterwards.
    /// </summary>
    private static void Replace(Slot slot, JsonNode? value)
    {
        if (slot.parent is JsonObject o) o[slot.key!] = value;
        else if (slot.parent is JsonArray a) a[slot.index] = value;
    }

    /// <summary>Writes <paramref name="root"/> with raw JSON text (a number the node model cannot hold) in place of a marker string.</summary>
    private static string WithRaw(JsonNode root, Slot slot, string raw)
    {
        const string marker = "@@raw-value@@";
        Replace(slot, JsonValue.Create(marker));
        return root.ToJsonString().Replace($"\"{marker}\"", raw, StringComparison.Ordinal);
    }

    // ---------------------------------------------------------------- operators

    private static string? Truncate(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra) =>
        text.Length < 2 ? null : text[..rng.Next(text.Length)];

    private static string? WrongType(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, _ => true);
        if (slot is null) return null;
        // JSON source text, so "\"7\"" would be a string while "7" is a number. The draw ignores
        // the old value, so a number can be replaced by another number.
        string[] values = ["\"text\"", "7", "-3.5", "true", "false", "null", "{}", "[]", "[1, 2]", "{ \"ref\": \".\" }", "[[[]]]", "\"\""];
        return WithRaw(root, slot, values[rng.Next(values.Length)]);
    }

    private static string? HugeNumber(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        // Prefers an existing number; a file without one gets the number in place of some other
        // value.
        Slot? slot = Pick(rng, root, s => s.node is JsonValue v && v.GetValueKind() == JsonValueKind.Number) ?? Pick(rng, root, _ => true);
        return slot is null ? null : WithRaw(root, slot, s_numbers[rng.Next(s_numbers.Length)]);
    }

    private static string? DeepNesting(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, _ => true);
        if (slot is null) return null;
        // Counts the wrappers. An object wrapper adds two levels, the object and its array, so 40
        // gives 80 levels with objects but 40 with plain arrays.
        int depth = new[] { 20, 40, 70, 300, 5000 }[rng.Next(5)];
        bool objects = rng.Next(2) == 0;
        // The old value stays at the innermost point, so the text remains well-formed. A JSON null
        // has no node to serialize and is written out by hand.
        string inner = slot.node?.ToJsonString() ?? "null";
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(objects ? "{\"children\": [" : "[");
        sb.Append(inner);
        for (int i = 0; i < depth; i++) sb.Append(objects ? "]}" : "]");
        return WithRaw(root, slot, sb.ToString());
    }

    private static string? BadReference(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        // Array elements have a null key and never match, so only members with one of these names
        // are changed.
        Slot? slot = Pick(rng, root, s => s.key is "ref" or "asset" or "prefab" or "component" or "target" or "method" or "type" or "action" or "control");
        if (slot is null) return null;
        // Three choices lie beyond the table. With its 15 entries the draw is 0 to 17: 15 writes a
        // number, 16 writes null and 17 a string of 20000 characters.
        int choice = rng.Next(s_references.Length + 3);
        string raw = choice < s_references.Length ? $"\"{s_references[choice]}\""
            : choice == s_references.Length ? "5"
            : choice == s_references.Length + 1 ? "null"
            : $"\"{new string('x', 20000)}\"";
        return WithRaw(root, slot, raw);
    }

    private static string? BadUtf8(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        // Raw bytes go straight into the file: inside a string (a name, a key) or anywhere.
        byte[] bytes = Encoding.UTF8.GetBytes(root.ToJsonString());
        List<int> quotes = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] == (byte)'"').ToList();
        // Three times in four the bytes go right after a quote: inside the string if it opens one,
        // between tokens if it closes one. Otherwise the position is arbitrary.
        int at = quotes.Count > 0 && rng.Next(4) > 0 ? quotes[rng.Next(quotes.Count)] + 1 : rng.Next(bytes.Length);
        byte[] bad = s_badUtf8[rng.Next(s_badUtf8.Length)];
        byte[] result = [.. bytes.AsSpan(0, at), .. bad, .. bytes.AsSpan(at)];
        // Stored directly, because a round trip through a string would replace the invalid bytes.
        extra[target] = result;
        return s_marker;
    }

    private static string? LoneSurrogate(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        string json = root.ToJsonString();
        List<int> quotes = Enumerable.Range(0, json.Length).Where(i => json[i] == '"').ToList();
        if (quotes.Count == 0) return null;
        // The quote may be a closing one; the escape then lands outside the string and breaks the
        // syntax instead of the text.
        int at = quotes[rng.Next(quotes.Count)] + 1;
        return json[..at] + s_badEscapes[rng.Next(s_badEscapes.Length)] + json[at..];
    }

    private static string? RemoveMember(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, _ => true);
        if (slot is null) return null;
        // Removes array elements too, which shifts the later ones down by one. The result is still
        // well-formed JSON.
        if (slot.parent is JsonObject o) o.Remove(slot.key!);
        else if (slot.parent is JsonArray a) a.RemoveAt(slot.index);
        return root.ToJsonString();
    }

    private static string? DuplicateMember(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, s => s.parent is JsonObject);
        if (slot is null) return null;
        string json = root.ToJsonString();
        string member = $"\"{slot.key}\":";
        // Finds the first member with this name in the whole file, which may belong to another
        // object than the slot picked. A key the serializer writes escaped is not found, and the
        // operator gives up.
        int at = json.IndexOf(member, StringComparison.Ordinal);
        if (at < 0) return null;
        string copy = $"\"{slot.key}\": {WrongValue(rng)}, ";
        // The wrong value comes first and the existing one second: {"name":"a"} can become
        // {"name": 1, "name":"a"}.
        return json[..at] + copy + json[at..];
    }

    private static string WrongValue(Random rng) => new[] { "1", "\"x\"", "[0, 0, 0]", "{}", "null", "1e39" }[rng.Next(6)];

    private static string? WrongLength(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, s => s.node is JsonArray);
        if (slot is null) return null;
        var array = (JsonArray)slot.node!;
        // An empty array can only grow. The added element is a clone, because a node that already
        // has a parent cannot be added to another place: [1,2,3] becomes [1,2,3,1], and [] becomes
        // [0].
        if (array.Count > 0 && rng.Next(2) == 0) array.RemoveAt(rng.Next(array.Count));
        else array.Add(array.Count > 0 ? array[0]?.DeepClone() : JsonValue.Create(0));
        return root.ToJsonString();
    }

    /// <summary>
    /// Works on the file's text and not the tree, so comments and layout can be hit too.
    /// </summary>
    private static string? ByteNoise(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length == 0) return null;
        // One to four bytes are overwritten, and the length stays the same. Fewer may really
        // change, since a position can be drawn twice or receive the value it had.
        int flips = 1 + rng.Next(4);
        for (int i = 0; i < flips; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
        extra[target] = bytes;
        return s_marker;
    }

    /// <summary>A prefab that holds itself, or two that hold each other, instanced from the file.</summary>
    private static string? PrefabCycle(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        // Only scenes and prefabs can hold instances; for other files this gives up and Mutate
        // draws again.
        JsonArray? objects = ObjectList(root, target);
        if (objects is null) return null;
        if (rng.Next(2) == 0)
        {
            // The file name matches the name used in "prefab", which is what closes the loop.
            extra["prefabs/FuzzSelf.json"] = Encoding.UTF8.GetBytes("""{ "name": "FuzzSelf", "children": [ { "prefab": "FuzzSelf" } ] }""");
            objects.Add(JsonNode.Parse("""{ "prefab": "FuzzSelf" }"""));
        }
        else
        {
            extra["prefabs/FuzzA.json"] = Encoding.UTF8.GetBytes("""{ "name": "FuzzA", "children": [ { "prefab": "FuzzB" } ] }""");
            extra["prefabs/FuzzB.json"] = Encoding.UTF8.GetBytes("""{ "name": "FuzzB", "components": [ { "type": "BoxCollider" } ], "children": [ { "prefab": "FuzzA" } ] }""");
            objects.Add(JsonNode.Parse("""{ "prefab": "FuzzA", "name": "Loop" }"""));
        }
        return root.ToJsonString();
    }

    /// <summary>A chain of prefabs, each holding the next (some deeper than allowed), or a few holding many copies each.</summary>
    private static string? PrefabChain(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        JsonArray? objects = ObjectList(root, target);
        if (objects is null) return null;
        bool wide = rng.Next(3) == 0;
        // A wide tree has 6 to 8 levels with 8 to 15 copies on each. The smallest already asks for
        // 8^5 = 32768 instances of its last prefab, so the size comes from the copies and not the
        // depth.
        int depth = wide ? 6 + rng.Next(3) : new[] { 8, 31, 32, 33, 40, 200 }[rng.Next(6)];
        int copies = wide ? 8 + rng.Next(8) : 1;
        for (int i = 0; i < depth; i++)
        {
            // The last prefab has no children, which ends the chain: depth 8 writes FuzzChain0 to
            // FuzzChain7.
            string children = i + 1 < depth
                ? ", \"children\": [" + string.Join(", ", Enumerable.Repeat($"{{ \"prefab\": \"FuzzChain{i + 1}\" }}", copies)) + "]"
                : "";
            // Many copies stay without colliders: thousands of colliders in one spot make the physics
            // library's pair search slow, which is not what this mutation is after.
            string components = wide ? "" : ", \"components\": [ { \"type\": \"BoxCollider\" } ]";
            extra[$"prefabs/FuzzChain{i}.json"] = Encoding.UTF8.GetBytes($"{{ \"name\": \"FuzzChain{i}\"{components}{children} }}");
        }
        // Only the first link is placed in the target; the others are reached through it.
        objects.Add(JsonNode.Parse("""{ "prefab": "FuzzChain0", "position": [0, -50, 0] }"""));
        return root.ToJsonString();
    }

    /// <summary>A name that is nearly right: a misspelt action, class, field or key.</summary>
    private static string? UnknownName(Random rng, string target, string text, JsonNode root, Dictionary<string, byte[]> extra)
    {
        Slot? slot = Pick(rng, root, s => s.node is JsonValue v && v.GetValueKind() == JsonValueKind.String);
        // Without any string value no coin is drawn and a member is renamed instead.
        if (slot is not null && rng.Next(2) == 0)
        {
            string value = slot.node!.GetValue<string>();
            // A form can equal the old value, such as the upper case of a name already in
            // capitals. The last one guards against slicing an empty or one-letter string.
            string[] forms = [Swap(value), value.ToUpperInvariant(), value + "x", "Nope/" + value, "Fly", value.Length > 1 ? value[1..] : "?"];
            Replace(slot, JsonValue.Create(forms[rng.Next(forms.Length)]));
            return root.ToJsonString();
        }
        Slot? member = Pick(rng, root, s => s.parent is JsonObject);
        if (member is null) return null;
        var o = (JsonObject)member.parent!;
        // The clone has no parent, so it can be attached under the new key.
        JsonNode? value2 = member.node?.DeepClone();
        o.Remove(member.key!);
        // An underscore keeps the renamed member from overwriting a sibling that already has the
        // swapped name. Removing the old key first matters for a key such as "aa", which swaps to
        // itself.
        o[Swap(member.key!) + (o.ContainsKey(Swap(member.key!)) ? "_" : "")] = value2;
        return root.ToJsonString();
    }

    /// <summary>
    /// "Jump" becomes "uJmp"; strings too short to swap get a question mark, so "a" becomes "a?".
    /// </summary>
    private static string Swap(string s) => s.Length < 2 ? s + "?" : s[1].ToString() + s[0] + s[2..];

    /// <summary>The list new objects can join: a scene's "objects", a prefab's "children" (made if missing).</summary>
    private static JsonArray? ObjectList(JsonNode root, string target)
    {
        // A scene without an "objects" array gives null and is left unchanged.
        if (target.StartsWith("scenes/", StringComparison.Ordinal)) return root["objects"] as JsonArray;
        if (target.StartsWith("prefabs/", StringComparison.Ordinal) && root is JsonObject prefab)
        {
            // A "children" member of another type is replaced by the new array as well, and the
            // list returned is already part of the tree.
            if (prefab["children"] is not JsonArray children) prefab["children"] = children = new JsonArray();
            return children;
        }
        return null;
    }

    /// <summary>What operators that write raw bytes (not UTF-8 text) into the file set return instead of text.</summary>
    private const string s_marker = "\u0001raw\u0001";
}
