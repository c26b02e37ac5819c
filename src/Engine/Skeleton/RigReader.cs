/*
 * Turns rig JSON into a RigData, or throws with the place inside the file where the problem lies.
 * Read fetches the text and hands it to Parse, which builds a fresh reader whose lists and
 * dictionaries fill up as ReadRig goes. The order of ReadRig matters, because names are checked
 * against what has already been read: bones, then slots, skins, events, animations and mixes. The
 * Read methods build the data, while helpers such as ExpectObject, RequiredText and OptionalNumber
 * check the JSON kinds and supply defaults. A path string called where travels down through the
 * calls and ends up in the exception.
 */
using System.Globalization;
using System.Text.Json;
using Sipario.Engine.Content;
using Sipario.Engine.Mathematics;

namespace Sipario.Engine.Skeleton;

/// <summary>A problem in a rig file, with the path of the object inside the file it concerns.</summary>
public sealed class RigFormatException : Exception
{
    /// <summary>
    /// An empty object path stands for a problem with the file as a whole, such as a missing file
    /// or broken JSON. RigLibrary logs the path and the message separately, so the message need not
    /// repeat the path.
    /// </summary>
    public RigFormatException(string objectPath, string message)
        : base(message) => ObjectPath = objectPath;

    public string ObjectPath { get; }
}

/// <summary>
/// Reads the JSON rig format (see docs/rig-format.md). The first problem found stops the read
/// with a <see cref="RigFormatException"/>; nothing half-read is returned.
/// </summary>
public sealed class RigReader
{
    /// <summary>
    /// Hand-written files may hold comments and trailing commas, which the JSON parser would
    /// otherwise reject.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly ContentStore content;
    private readonly string file;
    /// <summary>
    /// A bone's position here equals its Index, and a parent sits before its children. Skeleton
    /// depends on both: it builds bones and works out their world matrices in this order, using the
    /// parent's result.
    /// </summary>
    private readonly List<BoneData> bones = new();
    /// <summary>
    /// File order becomes each slot's Index and, in Skeleton, the draw order from back to front.
    /// </summary>
    private readonly List<SlotData> slots = new();
    private readonly Dictionary<string, SkinData> skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationData> animations = new(StringComparer.Ordinal);
    /// <summary>
    /// Used only to check the events of animations; the names are not passed on to RigData.
    /// </summary>
    private readonly HashSet<string> eventNames = new(StringComparer.Ordinal);
    private readonly MixTable mixes = new();

    /// <summary>
    /// One reader serves one parse, since its collections start empty and are handed to the
    /// resulting RigData.
    /// </summary>
    private RigReader(ContentStore content, string file)
    {
        this.content = content;
        this.file = file;
    }

    /// <summary>Reads the rig file at a content path. Throws <see cref="RigFormatException"/> on bad content.</summary>
    public static RigData Read(ContentStore content, string file)
    {
        var text = content.ReadText(file) ?? throw new RigFormatException(string.Empty, "the rig file is missing or outside the content folder");
        return Parse(content, file, text);
    }

    /// <summary>Reads rig JSON text; <paramref name="file"/> names it in messages.</summary>
    public static RigData Parse(ContentStore content, string file, string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException ex)
        {
            throw new RigFormatException(string.Empty, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1})");
        }

        // Elements are only valid until the document is disposed, so the rig must be complete,
        // with no JsonElement or lazy query left in it, before this block ends.
        using (document)
        {
            return new RigReader(content, file).ReadRig(document.RootElement);
        }
    }

    private RigData ReadRig(JsonElement root)
    {
        ExpectObject(root, string.Empty, "pixelsPerUnit", "bones", "slots", "skins", "events", "animations", "mixes");
        var pixelsPerUnit = OptionalNumber(root, "pixelsPerUnit", string.Empty, 100f);
        // RigRenderer divides by this value: 100 gives 0.01 units per pixel, while 0 would give
        // infinity and a negative value would turn the rig around.
        if (pixelsPerUnit <= 0f)
        {
            throw new RigFormatException("pixelsPerUnit", "must be greater than 0");
        }

        // The index names a bone in messages until its own name has been read.
        foreach (var (bone, index) in Array(root, "bones", string.Empty).Select((b, i) => (b, i)))
        {
            ReadBone(bone, $"bones[{index}]");
        }

        foreach (var (slot, index) in Array(root, "slots", string.Empty).Select((s, i) => (s, i)))
        {
            ReadSlot(slot, $"slots[{index}]");
        }

        if (root.TryGetProperty("skins", out var skinsJson))
        {
            // No list of valid keys is given here, because the keys are skin names chosen in the
            // file.
            ExpectObject(skinsJson, "skins");
            foreach (var skin in skinsJson.EnumerateObject())
            {
                ReadSkin(skin.Name, skin.Value);
            }
        }

        // Slots are read before skins, because skins refer to slots, so a slot's attachment name
        // can only be checked once the skins are in.
        CheckSetupAttachments();

        foreach (var (name, index) in Array(root, "events", string.Empty).Select((e, i) => (e, i)))
        {
            if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            {
                throw new RigFormatException($"events[{index}]", "an event is declared by its name, a text");
            }

            // Declaring the same name twice is harmless, as the set keeps one.
            eventNames.Add(name.GetString()!);
        }

        if (root.TryGetProperty("animations", out var animationsJson))
        {
            ExpectObject(animationsJson, "animations");
            foreach (var animation in animationsJson.EnumerateObject())
            {
                // JSON allows a repeated property name; the later animation then replaces the
                // earlier one.
                animations[animation.Name] = ReadAnimation(animation.Name, animation.Value, $"animations/{animation.Name}");
            }
        }

        // Comes after the animations, because the names in each pair must exist among them.
        if (root.TryGetProperty("mixes", out var mixesJson))
        {
            ReadMixes(mixesJson);
        }

        return new RigData(file, pixelsPerUnit, bones, slots, skins, animations, mixes);
    }

    private void ReadBone(JsonElement json, string where)
    {
        ExpectObject(json, where, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY");
        // The name is read first so that later messages can say bones/arm instead of bones[3].
        var name = RequiredText(json, "name", where);
        where = $"bones/{name}";
        // Names are how the rest of the file refers to bones, and lookups take the first match, so
        // a second bone of the same name could not be reached.
        if (bones.Any(b => b.Name == name))
        {
            throw new RigFormatException(where, "a bone of this name is already defined");
        }

        BoneData? parent = null;
        // Only bones already read are searched. A bone naming itself or a later bone is therefore
        // refused, which rules out cycles, and the first bone is the single root.
        if (OptionalText(json, "parent", where) is { } parentName)
        {
            parent = bones.FirstOrDefault(b => b.Name == parentName)
                ?? throw new RigFormatException(where, $"unknown parent bone '{parentName}' (a parent must be listed before its children)");
        }
        else if (bones.Count > 0)
        {
            throw new RigFormatException(where, "only the first bone may have no parent");
        }

        // The count before adding is the new bone's index: the third bone gets 2. Scale falls back
        // to 1, since 0 would collapse the bone and its children.
        bones.Add(new BoneData(bones.Count, name, parent)
        {
            X = OptionalNumber(json, "x", where, 0f),
            Y = OptionalNumber(json, "y", where, 0f),
            Rotation = OptionalNumber(json, "rotation", where, 0f),
            ScaleX = OptionalNumber(json, "scaleX", where, 1f),
            ScaleY = OptionalNumber(json, "scaleY", where, 1f),
        });
    }

    private void ReadSlot(JsonElement json, string where)
    {
        ExpectObject(json, where, "name", "bone", "attachment", "color");
        var name = RequiredText(json, "name", where);
        where = $"slots/{name}";
        if (slots.Any(s => s.Name == name))
        {
            throw new RigFormatException(where, "a slot of this name is already defined");
        }

        var boneName = RequiredText(json, "bone", where);
        var bone = bones.FirstOrDefault(b => b.Name == boneName) ?? throw new RigFormatException(where, $"unknown bone '{boneName}'");
        // The attachment stays a plain name here and is turned into a region later, through
        // whichever skin the Skeleton uses.
        slots.Add(new SlotData(slots.Count, name, bone)
        {
            Attachment = OptionalText(json, "attachment", where),
            Color = json.TryGetProperty("color", out var color) ? ReadColor(color, where) : Color.White,
        });
    }

    private void ReadSkin(string skinName, JsonElement json)
    {
        var where = $"skins/{skinName}";
        ExpectObject(json, where);
        var skin = new SkinData(skinName);
        foreach (var slotEntry in json.EnumerateObject())
        {
            // Attachments are filed under the slot's index, so the name has to resolve to a slot
            // that was already read.
            var slot = FindSlot(slotEntry.Name, where);
            ExpectObject(slotEntry.Value, $"{where}/{slotEntry.Name}");
            foreach (var attachment in slotEntry.Value.EnumerateObject())
            {
                skin.Add(slot.Index, ReadRegion(attachment.Name, attachment.Value, $"{where}/{slotEntry.Name}/{attachment.Name}"));
            }
        }

        // A skin name that occurs twice keeps the later skin whole; the two are not merged.
        skins[skinName] = skin;
    }

    private RegionAttachment ReadRegion(string name, JsonElement json, string where)
    {
        ExpectObject(json, where, "image", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "color");
        var imagePath = RequiredText(json, "image", where);
        // Images are loaded during the read, so one that fails to load makes the whole rig
        // unusable. The store's own explanation is preferred over the general message.
        var image = content.LoadImage(imagePath, out var problem) ?? throw new RigFormatException(where, problem ?? $"missing image '{imagePath}'");
        // Without a width or height the region takes the image's pixel size, so a 64 by 32 image
        // becomes a 64 by 32 region before scaling.
        return new RegionAttachment(
            name,
            image,
            OptionalNumber(json, "x", where, 0f),
            OptionalNumber(json, "y", where, 0f),
            OptionalNumber(json, "rotation", where, 0f),
            OptionalNumber(json, "scaleX", where, 1f),
            OptionalNumber(json, "scaleY", where, 1f),
            OptionalNumber(json, "width", where, image.Width),
            OptionalNumber(json, "height", where, image.Height),
            json.TryGetProperty("color", out var color) ? ReadColor(color, where) : Color.White);
    }

    private void CheckSetupAttachments()
    {
        foreach (var slot in slots)
        {
            // One skin holding the name is enough. Under another skin the slot may still come up
            // empty, if neither that skin nor the default one has it.
            if (slot.Attachment is { } name && !skins.Values.Any(s => s.Find(slot.Index, name) is not null))
            {
                throw new RigFormatException($"slots/{slot.Name}", $"set-up attachment '{name}' is in no skin");
            }
        }
    }

    private AnimationData ReadAnimation(string name, JsonElement json, string where)
    {
        ExpectObject(json, where, "duration", "bones", "slots", "events");
        var boneTimelines = new List<BoneTimeline>();
        var attachmentTimelines = new List<AttachmentTimeline>();
        var colorTimelines = new List<ColorTimeline>();
        var events = new List<RigEvent>();
        // Collects the latest key or event time across all timelines. It stays 0 for an animation
        // without any, which then gets a default duration of 0.
        var lastKey = 0f;

        if (json.TryGetProperty("bones", out var bonesJson))
        {
            ExpectObject(bonesJson, $"{where}/bones");
            foreach (var boneEntry in bonesJson.EnumerateObject())
            {
                var boneWhere = $"{where}/bones/{boneEntry.Name}";
                var bone = bones.FirstOrDefault(b => b.Name == boneEntry.Name) ?? throw new RigFormatException(boneWhere, $"unknown bone '{boneEntry.Name}'");
                ExpectObject(boneEntry.Value, boneWhere, "rotate", "translate", "scale");
                // Walking a fixed list puts a bone's timelines in the order rotate, translate,
                // scale, however the file orders them.
                foreach (var (key, property) in new[] { ("rotate", BoneProperty.Rotate), ("translate", BoneProperty.Translate), ("scale", BoneProperty.Scale) })
                {
                    if (boneEntry.Value.TryGetProperty(key, out var keysJson))
                    {
                        var keys = ReadBoneKeys(keysJson, property, $"{boneWhere}/{key}");
                        // The last key exists and is the latest one, because ReadKeys refuses an
                        // empty array and CheckOrder refuses times that go back.
                        lastKey = Math.Max(lastKey, keys[^1].Time);
                        boneTimelines.Add(new BoneTimeline(bone.Index, property, keys));
                    }
                }
            }
        }

        if (json.TryGetProperty("slots", out var slotsJson))
        {
            ExpectObject(slotsJson, $"{where}/slots");
            foreach (var slotEntry in slotsJson.EnumerateObject())
            {
                var slotWhere = $"{where}/slots/{slotEntry.Name}";
                // FindSlot adds the slot name to the path itself, so it gets the parent path
                // rather than slotWhere.
                var slot = FindSlot(slotEntry.Name, $"{where}/slots");
                ExpectObject(slotEntry.Value, slotWhere, "attachment", "color");
                if (slotEntry.Value.TryGetProperty("attachment", out var attachmentKeys))
                {
                    var keys = ReadAttachmentKeys(attachmentKeys, slot, $"{slotWhere}/attachment");
                    lastKey = Math.Max(lastKey, keys[^1].Time);
                    attachmentTimelines.Add(new AttachmentTimeline(slot.Index, keys));
                }

                if (slotEntry.Value.TryGetProperty("color", out var colorKeys))
                {
                    var keys = ReadColorKeys(colorKeys, $"{slotWhere}/color");
                    lastKey = Math.Max(lastKey, keys[^1].Time);
                    colorTimelines.Add(new ColorTimeline(slot.Index, keys));
                }
            }
        }

        foreach (var (eventJson, index) in Array(json, "events", where).Select((e, i) => (e, i)))
        {
            var eventWhere = $"{where}/events[{index}]";
            ExpectObject(eventJson, eventWhere, "time", "name", "int", "float", "text");
            var eventName = RequiredText(eventJson, "name", eventWhere);
            // Events must be declared at the top of the file, so a misspelt name fails here
            // instead of becoming a new event.
            if (!eventNames.Contains(eventName))
            {
                throw new RigFormatException(eventWhere, $"unknown event '{eventName}' (declare it in \"events\")");
            }

            var time = KeyTime(eventJson, eventWhere);
            lastKey = Math.Max(lastKey, time);
            // The int value is read as a float and cut towards zero, so 2.7 becomes 2.
            events.Add(new RigEvent(time, eventName, (int)OptionalNumber(eventJson, "int", eventWhere, 0f), OptionalNumber(eventJson, "float", eventWhere, 0f), OptionalText(eventJson, "text", eventWhere)));
        }

        // Unlike keys, events may be listed in any order. List.Sort does not promise to keep file
        // order between events at the same time.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        var duration = OptionalNumber(json, "duration", where, lastKey);
        // With a last key at 1.2, a duration of 1 is refused, since that key would lie past the
        // end; 1.5 is accepted and leaves 0.3 after the last key.
        if (duration < lastKey)
        {
            throw new RigFormatException(where, $"duration {Format(duration)} is shorter than its last key at {Format(lastKey)}");
        }

        return new AnimationData(name, duration, boneTimelines, attachmentTimelines, colorTimelines, events);
    }

    private static BoneKey[] ReadBoneKeys(JsonElement json, BoneProperty property, string where)
    {
        var keys = ReadKeys(json, where, (key, keyWhere) =>
        {
            // A rotation needs one number, so the angle goes into the key's first value and the
            // second stays 0.
            if (property == BoneProperty.Rotate)
            {
                ExpectObject(key, keyWhere, "time", "angle", "curve");
                return new BoneKey(KeyTime(key, keyWhere), OptionalNumber(key, "angle", keyWhere, 0f), 0f, ReadCurve(key, keyWhere));
            }

            // A missing axis gets the value that changes nothing: a scale key with only x = 2
            // becomes (2, 1), and a translate key with only x = 2 becomes (2, 0).
            var fallback = property == BoneProperty.Scale ? 1f : 0f;
            ExpectObject(key, keyWhere, "time", "x", "y", "curve");
            return new BoneKey(KeyTime(key, keyWhere), OptionalNumber(key, "x", keyWhere, fallback), OptionalNumber(key, "y", keyWhere, fallback), ReadCurve(key, keyWhere));
        });
        CheckOrder(keys.Select(k => k.Time), where);
        return keys;
    }

    private AttachmentKey[] ReadAttachmentKeys(JsonElement json, SlotData slot, string where)
    {
        var keys = ReadKeys(json, where, (key, keyWhere) =>
        {
            ExpectObject(key, keyWhere, "time", "name");
            var name = OptionalText(key, "name", keyWhere);
            // A missing or null name is a valid key without an attachment, so only real names are
            // looked up. Any skin may supply the name, as for set-up attachments.
            if (name is not null && !skins.Values.Any(s => s.Find(slot.Index, name) is not null))
            {
                throw new RigFormatException(keyWhere, $"attachment '{name}' of slot '{slot.Name}' is in no skin");
            }

            return new AttachmentKey(KeyTime(key, keyWhere), name);
        });
        CheckOrder(keys.Select(k => k.Time), where);
        return keys;
    }

    private static ColorKey[] ReadColorKeys(JsonElement json, string where)
    {
        var keys = ReadKeys(json, where, (key, keyWhere) =>
        {
            ExpectObject(key, keyWhere, "time", "color", "curve");
            // A colour has no fallback, unlike the numbers of a bone key, so leaving it out is an
            // error.
            if (!key.TryGetProperty("color", out var color))
            {
                throw new RigFormatException(keyWhere, "a colour key needs \"color\"");
            }

            return new ColorKey(KeyTime(key, keyWhere), ReadColor(color, keyWhere), ReadCurve(key, keyWhere));
        });
        CheckOrder(keys.Select(k => k.Time), where);
        return keys;
    }

    /// <summary>
    /// Shared by the three kinds of key. Callers may rely on at least one key coming back, which
    /// they need for reading the last key's time.
    /// </summary>
    private static T[] ReadKeys<T>(JsonElement json, string where, Func<JsonElement, string, T> read)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() == 0)
        {
            throw new RigFormatException(where, "expected a non-empty array of keys");
        }

        // ToArray runs the read function at once, so a bad key throws here, with its index in the
        // path, while the document is still open.
        return json.EnumerateArray().Select((key, index) => read(key, $"{where}[{index}]")).ToArray();
    }

    private static void CheckOrder(IEnumerable<float> times, string where)
    {
        // Starting below any finite time lets the first key pass. Equal times are accepted: 0,
        // 0.5, 0.5 passes, while 0, 0.5, 0.4 is refused.
        var previous = float.NegativeInfinity;
        foreach (var time in times)
        {
            if (time < previous)
            {
                throw new RigFormatException(where, "keys must be in time order");
            }

            previous = time;
        }
    }

    /// <summary>
    /// A key without a time sits at 0, which suits the first key of a timeline.
    /// </summary>
    private static float KeyTime(JsonElement key, string where)
    {
        var time = OptionalNumber(key, "time", where, 0f);
        return time >= 0f ? time : throw new RigFormatException(where, "a key's time cannot be negative");
    }

    private static Curve ReadCurve(JsonElement key, string where)
    {
        // Only a missing curve means linear; an explicit null falls through to the error at the
        // end.
        if (!key.TryGetProperty("curve", out var curve))
        {
            return Curve.Linear;
        }

        if (curve.ValueKind == JsonValueKind.String)
        {
            return curve.GetString() switch
            {
                "linear" => Curve.Linear,
                "stepped" => Curve.Stepped,
                var other => throw new RigFormatException(where, $"unknown curve '{other}' (valid: \"linear\", \"stepped\" or [x1, y1, x2, y2])"),
            };
        }

        if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4 && curve.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number))
        {
            var n = curve.EnumerateArray().Select(v => v.GetSingle()).ToArray();
            // The numbers are x1, y1, x2, y2, so indexes 0 and 2 are the x values. Keeping them in
            // 0..1 stops a cubic curve from doubling back in x. The y values are free, so [0.3,
            // -0.5, 0.7, 1.5] is accepted and can overshoot.
            if (n[0] is < 0f or > 1f || n[2] is < 0f or > 1f)
            {
                throw new RigFormatException(where, "a bezier curve's x1 and x2 must lie in 0..1");
            }

            return new Curve(CurveKind.Bezier, n[0], n[1], n[2], n[3]);
        }

        throw new RigFormatException(where, $"unknown curve {curve.GetRawText()} (valid: \"linear\", \"stepped\" or [x1, y1, x2, y2])");
    }

    private void ReadMixes(JsonElement json)
    {
        ExpectObject(json, "mixes", "default", "pairs");
        // A negative default is raised to 0 instead of being refused, so -0.5 acts as 0.
        mixes.DefaultMix = Math.Max(0f, OptionalNumber(json, "default", "mixes", 0f));
        foreach (var (pair, index) in Array(json, "pairs", "mixes").Select((p, i) => (p, i)))
        {
            var where = $"mixes/pairs[{index}]";
            ExpectObject(pair, where, "from", "to", "duration");
            var from = RequiredText(pair, "from", where);
            var to = RequiredText(pair, "to", where);
            foreach (var name in new[] { from, to })
            {
                if (!animations.ContainsKey(name))
                {
                    throw new RigFormatException(where, $"unknown animation '{name}'");
                }
            }

            // A pair without a duration is stored with 0; it does not take the default mix.
            mixes.Set(from, to, OptionalNumber(pair, "duration", where, 0f));
        }
    }

    private SlotData FindSlot(string name, string where) =>
        slots.FirstOrDefault(s => s.Name == name) ?? throw new RigFormatException($"{where}/{name}", $"unknown slot '{name}'");

    /// <summary>
    /// A missing key gives an empty sequence, so callers need no test of their own, but an explicit
    /// null is an error. The name hides System.Array within this class, which is why ExpectObject
    /// spells that out in full.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement json, string key, string where)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return Enumerable.Empty<JsonElement>();
        }

        return value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray().ToList()
            : throw new RigFormatException(Join(where, key), "expected an array");
    }

    /// <summary>
    /// Called before properties are read, since JsonElement throws its own exception when asked for
    /// a property of a non-object. Listed keys are matched with case, so "Rotation" on a bone is
    /// refused instead of being silently ignored. An empty list accepts any key, for objects keyed
    /// by names.
    /// </summary>
    private static void ExpectObject(JsonElement json, string where, params string[] allowed)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw new RigFormatException(where, $"expected an object, found {json.ValueKind.ToString().ToLowerInvariant()}");
        }

        if (allowed.Length == 0)
        {
            return;
        }

        foreach (var property in json.EnumerateObject())
        {
            if (System.Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new RigFormatException(where, $"unknown key '{property.Name}' (valid: {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// A missing, null or empty text is reported as required; a value of another kind already fails
    /// in OptionalText.
    /// </summary>
    private static string RequiredText(JsonElement json, string key, string where) =>
        OptionalText(json, key, where) is { Length: > 0 } text ? text : throw new RigFormatException(where, $"\"{key}\" is required");

    private static string? OptionalText(JsonElement json, string key, string where)
    {
        // Null counts as missing here, which lets a file write "parent": null or an attachment key
        // with a null name.
        if (!json.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new RigFormatException(where, $"\"{key}\" must be a text");
    }

    private static float OptionalNumber(JsonElement json, string key, string where, float fallback)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        // The kind is tested first because GetSingle throws on anything but a number. The finite
        // test refuses values too large for a float, such as 1e999, so later comparisons and
        // matrices get ordinary numbers.
        return value.ValueKind == JsonValueKind.Number && float.IsFinite(value.GetSingle())
            ? value.GetSingle()
            : throw new RigFormatException(where, $"\"{key}\" must be a number");
    }

    private static Color ReadColor(JsonElement json, string where) =>
        json.ValueKind == JsonValueKind.String && Color.TryParseHex(json.GetString(), out var color)
            ? color
            : throw new RigFormatException(where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {json.GetRawText()}");

    /// <summary>
    /// Avoids a leading slash at the top level: an empty path and "bones" give "bones", while
    /// "mixes" and "pairs" give "mixes/pairs".
    /// </summary>
    private static string Join(string where, string key) => where.Length == 0 ? key : $"{where}/{key}";

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine, matching how
    /// numbers look in the JSON.
    /// </summary>
    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
