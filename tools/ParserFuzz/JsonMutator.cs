/*
 * Turns shipped JSON into damaged or invented JSON, repeatably for a given Random. The constructor
 * gathers keys, short texts and object subtrees from the seeds, and later calls only read these
 * pools. Mutate parses a seed into a node tree, edits the tree, writes it out and may then damage
 * the text; Random builds a tree from the pools instead. A JsonNode can have just one parent, so
 * nodes are cloned when they enter a pool, leave it or are copied within a tree.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sipario.Fuzzing;

/// <summary>
/// Damages JSON content the way careless edits and hostile files do, keeping most of its shape so
/// the damage reaches past the JSON reader into the content readers: values of the wrong kind or
/// out of range, keys lost, renamed or repeated, lists cut or repeated, subtrees moved between
/// files, nesting far past what content ever needs; then, now and then, damage to the text itself.
/// <see cref="Random"/> makes JSON of any shape from the keys and texts of the shipped files.
/// </summary>
public sealed class JsonMutator
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>
    /// Kept as text because some do not fit the usual types: 1e39 is too large for a float, 1e400
    /// for a double, and 2147483648 is one more than an int holds. Parsing them into nodes keeps
    /// the literal as written.
    /// </summary>
    private static readonly string[] Numbers = { "0", "-1", "-0.0", "1.5", "1e39", "-1e39", "1e308", "-1e308", "1e400", "4294967296", "2147483648", "-2147483649", "1e-45", "123456789012345678901234567890", "99999" };

    private readonly List<string> keys = new();
    private readonly List<string> texts = new();
    /// <summary>
    /// Filled in the order of the seeds and no longer sorted afterwards, so the same seeds in
    /// another order can give other picks for the same Random.
    /// </summary>
    private readonly List<JsonNode> subtrees = new();

    /// <param name="seeds">The texts of shipped files; their keys, texts and objects feed the damage.</param>
    public JsonMutator(IEnumerable<string> seeds)
    {
        var keySet = new HashSet<string>(StringComparer.Ordinal);
        var textSet = new HashSet<string>(StringComparer.Ordinal);
        foreach (var seed in seeds)
        {
            // A seed that does not parse adds nothing to the pools and raises no error.
            if (TryParse(seed) is { } node)
            {
                Collect(node, keySet, textSet);
            }
        }

        // Picks go by index, so the lists are sorted to keep them independent of the enumeration
        // order of a hash set.
        keys.AddRange(keySet.Order(StringComparer.Ordinal));
        texts.AddRange(textSet.Order(StringComparer.Ordinal));
    }

    /// <summary>A damaged copy of a seed: a few structural edits, and sometimes text damage on top.</summary>
    public string Mutate(string seed, Random random)
    {
        // Null means unreadable text or the bare literal null. Such a seed skips the tree edits
        // and can be damaged as text only.
        var root = TryParse(seed);
        string text;
        if (root is null)
        {
            text = seed;
        }
        else
        {
            // A third of the inputs only change numbers, so strict readers accept them and the odd
            // values reach what plays and draws the content.
            var gentle = random.Next(3) == 0;
            for (var edits = random.Next(1, 8); edits > 0; edits--)
            {
                // The result must be assigned back: nesting the root inside copies produces a new
                // root.
                root = gentle ? ChangeANumber(root, random) : Edit(root, random);
            }

            if (gentle)
            {
                // Returns before any text damage, so a gentle input is still well-formed JSON.
                return root.ToJsonString();
            }

            text = root.ToJsonString();
            if (random.Next(5) == 0)
            {
                // Must come after the tree is written out, since parsing the result into nodes
                // again could not keep both members.
                text = RepeatAMember(text, random);
            }
        }

        return random.Next(4) == 0 ? ScriptGenerator.Mutate(text, random) : text;
    }

    /// <summary>JSON of a random shape made of the seeds' keys and texts and of odd values.</summary>
    public string Random(Random random, string rootKey)
    {
        var root = new JsonObject { [rootKey] = RandomArray(random, 0) };
        for (var extra = random.Next(0, 4); extra > 0; extra--)
        {
            // A drawn key may equal rootKey or an earlier extra, in which case the new value
            // replaces the old one.
            root[Key(random)] = RandomValue(random, 1);
        }

        return root.ToJsonString();
    }

    private JsonNode Edit(JsonNode root, Random random)
    {
        // Walked again for every edit, because the previous edit may have removed, added or moved
        // nodes. The list holds at least the root.
        var all = new List<JsonNode>();
        Walk(root, all);
        if (random.Next(3) == 0)
        {
            return ChangeANumber(root, random);
        }

        var node = all[random.Next(all.Count)];
        var parent = node.Parent;
        // A case whose guard fails falls to the default. Drawing 2 for a node held by an object,
        // for example, replaces that node with a random value, while drawing 2 for the root
        // changes nothing.
        switch (random.Next(9))
        {
            case 0 when parent is not null:
                Replace(node, OddValue(random));
                break;
            case 1 when parent is JsonObject owner:
                // A node does not offer its key here, so the member is found by reference;
                // comparing by content could hit an equal sibling.
                owner.Remove(owner.First(p => ReferenceEquals(p.Value, node)).Key);
                break;
            case 2 when parent is JsonArray list:
                list.Remove(node);
                break;
            case 3 when parent is JsonArray list:
                // Adds 1 to 39 copies at the end of the list, not beside the node.
                for (var copies = random.Next(1, 40); copies > 0; copies--)
                {
                    list.Add(node.DeepClone());
                }

                break;
            case 4 when node is JsonObject obj:
                obj[Key(random)] = random.Next(2) == 0 ? OddValue(random) : PickSubtree(random);
                break;
            case 5 when parent is JsonObject owner:
                // Renamed: the key becomes another file's key (or a duplicate of a sibling's).
                var old = owner.First(p => ReferenceEquals(p.Value, node)).Key;
                var renamed = Key(random);
                // The node must be detached before it is attached under the new key, or the
                // assignment throws because it still has a parent. If a sibling already has that
                // key, its value is replaced.
                owner.Remove(old);
                owner[renamed] = node;
                break;
            case 6 when node is JsonObject or JsonArray:
                // The node inside copies of itself: nesting past what any content needs.
                var nested = node.DeepClone();
                // Each round adds two levels for an object and one for an array. A flat object
                // therefore reaches at most 1 + 39 * 2 = 79, while one that starts at depth 5
                // stops at 81, after 38 rounds.
                for (var depth = random.Next(2, 40); depth > 0; depth--)
                {
                    nested = node is JsonObject
                        ? new JsonObject { [random.Next(2) == 0 ? "children" : Key(random)] = new JsonArray(nested) }
                        : new JsonArray(nested);
                    if (Depth(nested) > 80)
                    {
                        break;
                    }
                }

                if (parent is null)
                {
                    // The root has no parent to be replaced in, so the nested copy becomes the new
                    // root.
                    return nested;
                }

                Replace(node, nested);
                break;
            case 7 when parent is not null:
                Replace(node, PickSubtree(random));
                break;
            default:
                if (parent is not null)
                {
                    Replace(node, RandomValue(random, 0));
                }

                break;
        }

        return root;
    }

    /// <summary>One object's first member written twice, which the node types cannot express.</summary>
    private static string RepeatAMember(string json, Random random)
    {
        var starts = new List<int>();
        // Looks for a brace directly followed by a quote, which relies on the compact output of
        // ToJsonString. An empty object does not match.
        for (var at = json.IndexOf("{\"", StringComparison.Ordinal); at >= 0; at = json.IndexOf("{\"", at + 1, StringComparison.Ordinal))
        {
            starts.Add(at);
        }

        if (starts.Count == 0)
        {
            return json;
        }

        // Points at the opening quote of the first member, just past the brace.
        var start = starts[random.Next(starts.Count)] + 1;
        var (depth, inText) = (0, false);
        // Finds the end of the member: the first comma or closing brace outside texts and at depth
        // 0. In {"a":[1,2],"b":3} the comma between 1 and 2 is at depth 1 and is passed over, so
        // the result is {"a":[1,2],"a":[1,2],"b":3}.
        for (var i = start; i < json.Length; i++)
        {
            var c = json[i];
            if (inText)
            {
                // Steps over the character after a backslash, so an escaped quote does not end the
                // text.
                i += c == '\\' ? 1 : 0;
                inText = c != '"';
            }
            else if (c == '"')
            {
                inText = true;
            }
            else if (c is '{' or '[')
            {
                depth++;
            }
            else if (c is '}' or ']' && depth > 0)
            {
                depth--;
            }
            else if (c is ',' or '}' && depth == 0)
            {
                return json.Insert(start, json[start..i] + ",");
            }
        }

        return json;
    }

    private static JsonNode ChangeANumber(JsonNode root, Random random)
    {
        var all = new List<JsonNode>();
        Walk(root, all);
        // A number standing alone as the root is left out, because Replace needs a parent. With no
        // number to change, the tree comes back as it was.
        var numbers = all.Where(n => n.Parent is not null && n.GetValueKind() == JsonValueKind.Number).ToList();
        if (numbers.Count > 0)
        {
            Replace(numbers[random.Next(numbers.Count)], JsonNode.Parse(random.Next(3) == 0 ? Numbers[random.Next(Numbers.Length)] : OrdinaryNumber(random))!);
        }

        return root;
    }

    /// <summary>
    /// Swaps a node in place within its object or array; a node without a parent is left alone. The
    /// replacement must not have a parent yet.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode replacement)
    {
        switch (node.Parent)
        {
            case JsonObject owner:
                owner[owner.First(p => ReferenceEquals(p.Value, node)).Key] = replacement;
                break;
            case JsonArray list:
                list[list.IndexOf(node)] = replacement;
                break;
        }
    }

    /// <summary>
    /// Plain values between -5000000 and 5000000. The invariant culture matters, since a decimal
    /// comma would make the text unreadable to JsonNode.Parse.
    /// </summary>
    private static string OrdinaryNumber(Random random) => random.Next(4) switch
    {
        0 => "0",
        1 => (random.Next(-5, 6) * Math.Pow(10, random.Next(-3, 7))).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        2 => random.Next(-3, 4).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => (random.NextDouble() * 2 - 1).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// One of eight kinds with equal chance. The run of a single character is empty one time in
    /// three and otherwise up to 1999 long.
    /// </summary>
    private JsonNode OddValue(Random random) => random.Next(8) switch
    {
        0 => JsonNode.Parse(Numbers[random.Next(Numbers.Length)])!,
        1 => JsonValue.Create(texts.Count > 0 ? texts[random.Next(texts.Count)] : "x"),
        2 => JsonValue.Create(new string("ab/.#:{}"[random.Next(8)], random.Next(0, 3) == 0 ? 0 : random.Next(1, 2000))),
        3 => JsonValue.Create(random.Next(2) == 0),
        4 => new JsonArray(),
        5 => new JsonObject(),
        6 => JsonValue.Create(Key(random))!,
        _ => JsonValue.Create(random.NextDouble() * random.Next(-100000, 100000)),
    };

    /// <summary>
    /// Beyond depth 6 just leaf or empty values are made, which ends the recursion. From Random the
    /// chain runs array 0, object 1, array 2, and so on to object 7, whose members are odd values.
    /// </summary>
    private JsonNode RandomValue(Random random, int depth) => depth > 6 ? OddValue(random) : random.Next(4) switch
    {
        0 => RandomArray(random, depth + 1),
        1 => RandomObject(random, depth + 1),
        _ => OddValue(random),
    };

    private JsonArray RandomArray(Random random, int depth)
    {
        var array = new JsonArray();
        for (var i = random.Next(0, 5); i > 0; i--)
        {
            array.Add(depth > 6 ? OddValue(random) : RandomObject(random, depth + 1));
        }

        return array;
    }

    private JsonObject RandomObject(Random random, int depth)
    {
        var obj = new JsonObject();
        for (var i = random.Next(0, 7); i > 0; i--)
        {
            // Up to six draws, but a repeated key overwrites, so the object may end up with fewer
            // members.
            obj[Key(random)] = RandomValue(random, depth);
        }

        return obj;
    }

    /// <summary>
    /// Seven draws in eight use a collected key; the rest, or an empty pool, give "k", "kk" or
    /// "kkk".
    /// </summary>
    private string Key(Random random) => keys.Count > 0 && random.Next(8) > 0 ? keys[random.Next(keys.Count)] : new string('k', random.Next(1, 4));

    private JsonNode PickSubtree(Random random) => subtrees.Count > 0 ? subtrees[random.Next(subtrees.Count)].DeepClone() : new JsonObject();

    private void Collect(JsonNode node, HashSet<string> keySet, HashSet<string> textSet)
    {
        switch (node)
        {
            case JsonObject obj:
                // The cap limits stored clones alone; keys and texts are still gathered after it.
                // Objects are stored before their children, so a nested object is found both by
                // itself and inside its parent's clone.
                if (subtrees.Count < 400)
                {
                    subtrees.Add(obj.DeepClone());
                }

                foreach (var (key, value) in obj)
                {
                    keySet.Add(key);
                    if (value is not null)
                    {
                        Collect(value, keySet, textSet);
                    }
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    if (item is not null)
                    {
                        Collect(item, keySet, textSet);
                    }
                }

                break;
            case JsonValue value when value.TryGetValue<string>(out var text) && text.Length < 200:
                textSet.Add(text);
                break;
        }
    }

    private static void Walk(JsonNode node, List<JsonNode> all)
    {
        // Parents come before their children. JSON nulls have no node here, so edits cannot pick
        // them.
        all.Add(node);
        if (node is JsonObject obj)
        {
            foreach (var (_, value) in obj)
            {
                if (value is not null)
                {
                    Walk(value, all);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
            {
                if (item is not null)
                {
                    Walk(item, all);
                }
            }
        }
    }

    /// <summary>
    /// Counts containers, not values: 5 gives 0, [] gives 1 and [[5]] gives 2.
    /// </summary>
    private static int Depth(JsonNode? node) => node switch
    {
        JsonObject obj => 1 + obj.Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray array => 1 + array.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static JsonNode? TryParse(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: DocumentOptions);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
