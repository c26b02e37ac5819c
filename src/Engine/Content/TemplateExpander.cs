using System.Text.Json;
using System.Text.Json.Nodes;

namespace Sipario.Engine.Content;

/// <summary>
/// Turns a scene object that names a template ("template": "anchors/door") into the object it
/// stands for: the template file's object, with the instance's own keys on top, its overrides of
/// named members applied, and its components and children added after the template's (a child
/// named like one of the template's adds to that one). Templates
/// may name templates (as their root or as any child); a template that reaches itself again is
/// refused, and so are templates nested more than <see cref="MaxNesting"/> deep and a scene
/// asking for more than <see cref="MaxInstances"/> instances (templates of many templates grow
/// fast). A missing template or a bad override is one content error naming the scene file, the
/// object path and the template; the object then loads from what is left. A key written twice
/// in one object is reported and its last value used, as elsewhere in scene files. Inside a
/// template file, <see cref="NameToken"/> in any text stands for the name of the object made from
/// it, so each copy's children and references can carry that name ("Door button" in the door "Door").
/// </summary>
public sealed class TemplateExpander
{
    public const string TemplateKey = "template";
    public const string OverridesKey = "overrides";

    /// <summary>Text of a template that is replaced by the instance's name.</summary>
    public const string NameToken = "{name}";

    /// <summary>Templates inside templates, deeper than any content needs.</summary>
    public const int MaxNesting = 16;

    /// <summary>Template instances one scene may expand.</summary>
    public const int MaxInstances = 20000;

    /// <summary>Structural keys an override may set on an object of the template.</summary>
    private static readonly string[] OverridableObjectKeys = { "tag", "layer", "active", "position", "rotation", "scale" };

    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly ContentStore content;
    private readonly ComponentRegistry components;
    private readonly Action<string, string> reportAt;
    private readonly Dictionary<string, JsonObject?> files = new(StringComparer.Ordinal);
    private readonly List<string> expanding = new();
    private int instances;

    /// <param name="reportAt">Receives (object path, problem) for each error.</param>
    public TemplateExpander(ContentStore content, ComponentRegistry components, Action<string, string> reportAt)
    {
        this.content = content;
        this.components = components;
        this.reportAt = reportAt;
    }

    /// <summary>The content path of a template's file.</summary>
    public static string TemplatePath(string name) => $"templates/{name}.template.json";

    /// <summary>True when the object names a template and must be expanded before it is built.</summary>
    public static bool IsInstance(JsonElement json) => json.ValueKind == JsonValueKind.Object && json.TryGetProperty(TemplateKey, out _);

    /// <summary>The expanded object for an instance at <paramref name="path"/> (its path in the scene).</summary>
    public JsonElement Expand(JsonElement instance, string path)
    {
        var node = ToNode(instance, path, null) as JsonObject ?? new JsonObject();
        var expanded = ExpandObject(node, path);
        return JsonSerializer.SerializeToElement(expanded);
    }

    /// <summary>Expands an object and, depth first, every child that names a template.</summary>
    private JsonObject ExpandObject(JsonObject instance, string path)
    {
        var result = instance;
        if (instance[TemplateKey] is { } templateValue)
        {
            result = Instantiate(instance, templateValue, path);
        }

        if (result["children"] is JsonArray children)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is JsonObject child && child.ContainsKey(TemplateKey))
                {
                    var childPath = path + "/" + NameOf(child, "Object");
                    var expandedChild = ExpandObject(child, childPath);
                    if (!ReferenceEquals(expandedChild, child))
                    {
                        children[i] = expandedChild;
                    }
                }
            }
        }

        return result;
    }

    private JsonObject Instantiate(JsonObject instance, JsonNode templateValue, string path)
    {
        instance.Remove(TemplateKey);
        var overrides = instance[OverridesKey];
        instance.Remove(OverridesKey);

        if (templateValue.GetValueKind() != JsonValueKind.String || templateValue.GetValue<string>() is not { Length: > 0 } name)
        {
            reportAt(path, $"\"{TemplateKey}\" must name a template file under templates/, found {templateValue.ToJsonString()}");
            return instance;
        }

        if (expanding.Contains(name, StringComparer.Ordinal))
        {
            reportAt(path, $"template '{name}' contains itself ({string.Join(" > ", expanding.Append(name))}): not expanded");
            return instance;
        }

        if (expanding.Count >= MaxNesting)
        {
            reportAt(path, $"template '{name}' is nested more than {MaxNesting} templates deep ({string.Join(" > ", expanding.Append(name))}): not expanded");
            return instance;
        }

        if (++instances > MaxInstances)
        {
            if (instances == MaxInstances + 1)
            {
                reportAt(path, $"template '{name}': the scene asks for more than {MaxInstances} template instances: this and the rest are not expanded");
            }

            return instance;
        }

        var template = ReadTemplate(name, path);
        if (template is null)
        {
            return instance;
        }

        // The name is put in before the template's own templates expand, so a template whose root is
        // another template hands the final name down to it.
        var finalName = NameOf(instance, NameOf(template, "Object"));
        ReplaceNameToken(template, finalName);
        if (template.ContainsKey(TemplateKey))
        {
            template["name"] = finalName;
        }

        expanding.Add(name);
        JsonObject result;
        try
        {
            result = ExpandObject(template, path);
        }
        finally
        {
            expanding.RemoveAt(expanding.Count - 1);
        }

        var instanceName = NameOf(instance, NameOf(result, "Object"));
        foreach (var (key, value) in instance.ToList())
        {
            if (key is "components" or "children")
            {
                continue;
            }

            instance.Remove(key);
            result[key] = value;
        }

        Append(result, instance, "components");
        Append(result, instance, "children");
        if (overrides is not null)
        {
            ApplyOverrides(result, overrides, name, path.Contains('/') ? path[..path.LastIndexOf('/')] + "/" + instanceName : instanceName);
        }

        return result;
    }

    /// <summary>A fresh copy of the template file's object, or null (reported) when it cannot be read.</summary>
    private JsonObject? ReadTemplate(string name, string path)
    {
        if (!files.TryGetValue(name, out var parsed))
        {
            var file = TemplatePath(name);
            var text = content.ReadText(file);
            if (text is null)
            {
                reportAt(path, $"template '{name}': no file {file}: built without it");
            }
            else
            {
                try
                {
                    using var document = JsonDocument.Parse(text, DocumentOptions);
                    parsed = ToNode(document.RootElement, path, name) as JsonObject;
                    if (parsed is null)
                    {
                        reportAt(path, $"template '{name}': {file} must hold one object: built without it");
                    }
                }
                catch (JsonException ex)
                {
                    reportAt(path, $"template '{name}': {file} is not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}): built without it");
                }
            }

            files[name] = parsed;
        }

        return parsed?.DeepClone() as JsonObject;
    }

    /// <summary>Replaces <see cref="NameToken"/> in every text of a freshly read template.</summary>
    private static void ReplaceNameToken(JsonNode node, string name)
    {
        switch (node)
        {
            case JsonObject map:
                foreach (var (key, value) in map.ToList())
                {
                    if (value is JsonValue text && text.TryGetValue<string>(out var s) && s.Contains(NameToken, StringComparison.Ordinal))
                    {
                        map[key] = s.Replace(NameToken, name, StringComparison.Ordinal);
                    }
                    else if (value is not null)
                    {
                        ReplaceNameToken(value, name);
                    }
                }

                break;
            case JsonArray list:
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is JsonValue text && text.TryGetValue<string>(out var s) && s.Contains(NameToken, StringComparison.Ordinal))
                    {
                        list[i] = s.Replace(NameToken, name, StringComparison.Ordinal);
                    }
                    else if (list[i] is { } item)
                    {
                        ReplaceNameToken(item, name);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The element as an editable node. A key written twice in one object keeps its last value, as
    /// the scene reader reads it, and is reported once (the node types refuse repeated keys).
    /// </summary>
    private JsonNode? ToNode(JsonElement element, string path, string? template)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var obj = new JsonObject();
                foreach (var property in element.EnumerateObject())
                {
                    if (obj.ContainsKey(property.Name))
                    {
                        var where = template is null ? string.Empty : $"template '{template}': ";
                        reportAt(path, $"{where}key '{property.Name}' is written twice in one object: the last one is used");
                        obj.Remove(property.Name);
                    }

                    obj[property.Name] = ToNode(property.Value, path, template);
                }

                return obj;
            case JsonValueKind.Array:
                var array = new JsonArray();
                foreach (var item in element.EnumerateArray())
                {
                    array.Add(ToNode(item, path, template));
                }

                return array;
            case JsonValueKind.Null:
                return null;
            default:
                return JsonNode.Parse(element.GetRawText());
        }
    }

    private static void Append(JsonObject target, JsonObject source, string key)
    {
        if (source[key] is not JsonArray added)
        {
            if (source[key] is { } other)
            {
                // Not a list: let the builder report it on the expanded object.
                source.Remove(key);
                target[key] = other;
            }

            return;
        }

        source.Remove(key);
        if (target[key] is not JsonArray existing)
        {
            target[key] = added;
            return;
        }

        foreach (var item in added.ToList())
        {
            added.Remove(item);
            if (key == "children" && item is JsonObject child && !child.ContainsKey(TemplateKey) && child["name"] is JsonValue
                && existing.OfType<JsonObject>().FirstOrDefault(c => NameOf(c, "Object") == NameOf(child, "Object")) is { } same)
            {
                Merge(same, child);
            }
            else
            {
                existing.Add(item);
            }
        }
    }

    /// <summary>A child written with the name of a template's child adds to that child: its keys replace, its components and children are added.</summary>
    private static void Merge(JsonObject target, JsonObject added)
    {
        foreach (var (key, value) in added.ToList())
        {
            if (key is "components" or "children")
            {
                continue;
            }

            added.Remove(key);
            target[key] = value;
        }

        Append(target, added, "components");
        Append(target, added, "children");
    }

    private void ApplyOverrides(JsonObject root, JsonNode overrides, string template, string path)
    {
        if (overrides is not JsonObject map)
        {
            reportAt(path, $"template '{template}': \"{OverridesKey}\" must be an object of \"Child/Type.Member\": value pairs");
            return;
        }

        foreach (var (key, value) in map.ToList())
        {
            map.Remove(key);
            if (ApplyOverride(root, key, value) is { } problem)
            {
                reportAt(path, $"template '{template}': override '{key}': {problem}: ignored");
            }
        }
    }

    /// <summary>Applies one "Child/Path/Type.Member" or "Child/Path/key" override; the problem when it cannot.</summary>
    private string? ApplyOverride(JsonObject root, string key, JsonNode? value)
    {
        var slash = key.LastIndexOf('/');
        var target = root;
        if (slash >= 0)
        {
            foreach (var part in key[..slash].Split('/'))
            {
                var next = (target["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => NameOf(c, "Object") == part);
                if (next is null)
                {
                    return $"the template has no object '{key[..slash]}'";
                }

                target = next;
            }
        }

        var member = key[(slash + 1)..];
        var dot = member.IndexOf('.');
        if (dot < 0)
        {
            if (Array.IndexOf(OverridableObjectKeys, member) < 0)
            {
                return $"'{member}' is neither Type.Member nor an object key ({string.Join(", ", OverridableObjectKeys)})";
            }

            target[member] = value;
            return null;
        }

        var typeName = member[..dot];
        var setting = member[(dot + 1)..];
        var component = (target["components"] as JsonArray)?.OfType<JsonObject>()
            .FirstOrDefault(c => c["type"] is JsonValue t && t.TryGetValue<string>(out var s) && s == typeName);
        if (component is null)
        {
            return $"the object has no {typeName} component";
        }

        if (setting != "enabled" && components.Find(typeName) is { } type && !PropertyBinder.BindableMembers(type).ContainsKey(setting))
        {
            return $"{typeName} has no setting '{setting}'";
        }

        component[setting] = value;
        return null;
    }

    private static string NameOf(JsonObject json, string fallback) =>
        json["name"] is JsonValue v && v.TryGetValue<string>(out var name) ? name : fallback;
}
