/*
 * Turns a scene's JSON text into live scene objects. Populate parses the text and hands the root
 * to Build, which sends each entry of "objects" through the recursive BuildObject; that expands an
 * entry naming a template, makes the object and attaches its components, but only queues their
 * settings. Once the whole tree stands, Build binds the queued settings through PropertyBinder,
 * then runs CreateSubtree over the roots and RefreshSubtree after that. The order matters because
 * settings may refer to objects by path, and the lifecycle calls come after the settings are in
 * place.
 */
using System.Numerics;
using System.Text.Json;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Content;

/// <summary>
/// Builds a scene from its JSON file. Bad content never stops the load: each problem gives one
/// log line naming the file and the object, and the rest of the scene loads. Objects nest at most
/// <see cref="MaxDepth"/> deep (templates can stack nesting past what the JSON reader limits).
/// </summary>
internal sealed class SceneLoader
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
    /// <summary>Objects inside objects, far deeper than any scene needs; deeper ones are not built.</summary>
    public const int MaxDepth = 100;

    /// <summary>
    /// A key's place here is its bit in the duplicate check of BuildObject, an int, so the list can
    /// hold at most 32 keys. The template keys are missing because expansion takes them off an
    /// instance first; "overrides" on an object without a template is therefore reported as
    /// unknown.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    private readonly Runtime runtime;
    private readonly string file;
    private readonly Scene.Scene scene;
    /// <summary>
    /// Filled by AddComponent and read by Build. The elements may point into the parsed scene
    /// document, so it must stay open until binding is done.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json)> pendingBindings = new();
    private readonly TemplateExpander templates;

    private SceneLoader(Runtime runtime, Scene.Scene scene, string file)
    {
        this.runtime = runtime;
        this.scene = scene;
        this.file = file;
        // The expander reports only object paths; the scene file's name is added here.
        templates = new TemplateExpander(runtime.Content, runtime.Components, (path, problem) => runtime.Log.ContentError(file, path, problem));
    }

    /// <summary>Reads and builds the scene; creation and enable callbacks run before it returns.</summary>
    public static void Populate(Runtime runtime, Scene.Scene scene, string file, string? text)
    {
        if (text is null)
        {
            runtime.Log.ContentError(file, null, "the scene file cannot be read");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException ex)
        {
            runtime.Log.ContentError(file, null, $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}): the scene loads empty");
            return;
        }

        using (document)
        {
            new SceneLoader(runtime, scene, file).Build(document.RootElement);
        }
    }

    private void Build(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            runtime.Log.ContentError(file, null, "expected an object with an \"objects\" array: the scene loads empty");
            return;
        }

        var built = new List<SceneObject>();
        foreach (var item in objects.EnumerateArray())
        {
            if (BuildObject(item, null, "", 1) is { } obj)
            {
                built.Add(obj);
            }
        }

        // Binding waits for the whole tree, so a component of the first object can refer to the
        // last one. The two skipped keys were already used by AddComponent.
        foreach (var (component, json) in pendingBindings)
        {
            var context = new BindContext(runtime, file, scene, component.Owner);
            PropertyBinder.BindAll(component, json, context, runtime.Content.Converters, message => runtime.Log.ContentError(file, component.Owner.Path, message), "type", "enabled");
        }

        // Each root's subtree is created before any is refreshed, which is why these are two loops
        // and not one.
        foreach (var obj in built)
        {
            runtime.Lifecycle.CreateSubtree(obj);
        }

        foreach (var obj in built)
        {
            runtime.Lifecycle.RefreshSubtree(obj);
        }
    }

    /// <summary>
    /// Depth is 1 for a root and grows by one per level. Children join their parent through
    /// AttachChildRaw, so the returned object is only needed for roots. Null means the entry was
    /// not an object and has been reported.
    /// </summary>
    private SceneObject? BuildObject(JsonElement json, SceneObject? parent, string parentPath, int depth)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            runtime.Log.ContentError(file, parentPath, $"expected an object, found {json.GetRawText()}");
            return null;
        }

        var name = NameOf(json);
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (TemplateExpander.IsInstance(json))
        {
            // Expansion can supply the name: an instance without one has the path "Object" so far,
            // and becomes "Door" if its template's root says so. Name and path are read again for
            // that reason.
            json = templates.Expand(json, path);
            name = NameOf(json);
            path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        }

        var obj = runtime.Lifecycle.NewObject(name, scene, asRoot: parent is null);
        if (parent is not null)
        {
            parent.Transform.AttachChildRaw(obj.Transform);
        }

        // One bit per known key: "tag" has index 1, so it sets 2, and a second "tag" finds that
        // bit set. Unknown keys set nothing.
        var seen = 0;
        foreach (var property in json.EnumerateObject())
        {
            var known = Array.IndexOf(ObjectKeys, property.Name);
            if (known < 0)
            {
                runtime.Log.ContentError(file, path, $"unknown object key '{property.Name}' (valid: {string.Join(", ", ObjectKeys)})");
            }
            else if ((seen & (1 << known)) != 0)
            {
                runtime.Log.ContentError(file, path, $"key '{property.Name}' is written twice: the last one is used");
            }

            seen |= known < 0 ? 0 : 1 << known;
        }

        var context = new BindContext(runtime, file, scene, obj);
        // A JSON null converts to a null text without an error, hence the second fallback.
        obj.Tag = Read(json, "tag", path, context, string.Empty) ?? string.Empty;
        obj.Layer = Read(json, "layer", path, context, 0);
        obj.SetActiveRaw(Read(json, "active", path, context, true));
        obj.Transform.SetLocalRaw(Read(json, "position", path, context, Vector3.Zero), Read(json, "rotation", path, context, Vector3.Zero), Read(json, "scale", path, context, Vector3.One));

        if (json.TryGetProperty("components", out var components))
        {
            if (components.ValueKind == JsonValueKind.Array)
            {
                foreach (var componentJson in components.EnumerateArray())
                {
                    AddComponent(obj, componentJson, path);
                }
            }
            else
            {
                runtime.Log.ContentError(file, path, "\"components\" must be an array");
            }
        }

        if (json.TryGetProperty("children", out var children))
        {
            // An object at depth 100 is still built, but not its children. An empty array there
            // loses nothing and is not reported.
            if (children.ValueKind == JsonValueKind.Array && depth >= MaxDepth && children.GetArrayLength() > 0)
            {
                runtime.Log.ContentError(file, path, $"objects nest more than {MaxDepth} deep: its children are not built");
            }
            else if (children.ValueKind == JsonValueKind.Array)
            {
                foreach (var childJson in children.EnumerateArray())
                {
                    BuildObject(childJson, obj, path, depth + 1);
                }
            }
            else
            {
                runtime.Log.ContentError(file, path, "\"children\" must be an array");
            }
        }

        return obj;
    }

    private static string NameOf(JsonElement json) =>
        json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";

    private void AddComponent(SceneObject obj, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeValue) || typeValue.ValueKind != JsonValueKind.String)
        {
            runtime.Log.ContentError(file, path, "a component needs a \"type\" text");
            return;
        }

        var typeName = typeValue.GetString()!;
        var type = runtime.Components.Find(typeName);
        if (type is null)
        {
            runtime.Log.ContentError(file, path, $"unknown component type '{typeName}': skipped");
            return;
        }

        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (Exception ex)
        {
            // An exception from the component's constructor arrives wrapped by reflection, so the
            // inner one holds the useful message.
            runtime.Log.ContentError(file, path, $"component '{typeName}' cannot be made: {(ex.InnerException ?? ex).Message}");
            return;
        }

        obj.AttachComponentRaw(component);
        if (json.TryGetProperty("enabled", out var enabledValue))
        {
            if (enabledValue.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                component.Enabled = enabledValue.GetBoolean();
            }
            else
            {
                runtime.Log.ContentError(file, path, $"{typeName}: \"enabled\" must be true or false");
            }
        }

        pendingBindings.Add((component, json));
    }

    /// <summary>
    /// An absent key or a refused value gives the fallback. An explicit null goes to the converter
    /// instead, which returns the type's default unless a registered converter handles that type.
    /// </summary>
    private T Read<T>(JsonElement json, string key, string path, BindContext context, T fallback)
    {
        if (!json.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        try
        {
            return (T)runtime.Content.Converters.Convert(value, typeof(T), context)!;
        }
        catch (ContentException ex)
        {
            runtime.Log.ContentError(file, path, $"{key}: {ex.Message}");
            return fallback;
        }
    }
}
