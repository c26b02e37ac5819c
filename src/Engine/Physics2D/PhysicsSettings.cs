/*
 * Copies two optional values, layer names and gravity, from the engine's JSON configuration into a
 * physics world. Apply parses the text once and hands each key it finds to its own reader, so a
 * wrongly shaped value in one does not stop the other.
 */
using System.Numerics;
using System.Text.Json;
using Sipario.Engine.Content;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// Reads the physics part of config/engine.json: "PhysicsLayers" (layer names by number) and
/// "PhysicsGravity" ([x, y]). A missing file or key keeps the defaults; a bad value is logged and ignored.
/// </summary>
internal static class PhysicsSettings
{
    /// <summary>
    /// Runs inside the PhysicsWorld constructor, after the property initialisers have set the
    /// defaults that remain when a value is rejected.
    /// </summary>
    public static void Apply(Runtime runtime, PhysicsWorld world)
    {
        var text = runtime.Content.ReadText(RuntimeSettings.FilePath);
        if (text is null)
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object root, which the
            // catch below would not take.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            if (root.TryGetProperty("PhysicsLayers", out var layers))
            {
                ReadLayers(runtime, world, layers);
            }

            if (root.TryGetProperty("PhysicsGravity", out var gravity))
            {
                ReadGravity(runtime, world, gravity);
            }
        }
        catch (JsonException)
        {
            // The general settings reader reports a broken file; physics keeps its defaults.
        }
    }

    private static void ReadLayers(Runtime runtime, PhysicsWorld world, JsonElement layers)
    {
        // One non-string entry, null included, rejects the whole list, because Define trims every
        // name.
        if (layers.ValueKind != JsonValueKind.Array || layers.EnumerateArray().Any(l => l.ValueKind != JsonValueKind.String))
        {
            runtime.Log.ContentError(RuntimeSettings.FilePath, null, $"\"PhysicsLayers\" must be a list of layer names, found {layers.GetRawText()}");
            return;
        }

        // No return here: Define itself stops after 32, so 40 names fill layers 0 to 31.
        if (layers.GetArrayLength() > PhysicsLayers.Count)
        {
            runtime.Log.ContentError(RuntimeSettings.FilePath, null, $"\"PhysicsLayers\" names {layers.GetArrayLength()} layers; only the first {PhysicsLayers.Count} are used");
        }

        // Define walks this lazy sequence before Apply disposes the document; an empty array
        // clears even "Default".
        world.Layers.Define(layers.EnumerateArray().Select(l => l.GetString()!));
    }

    private static void ReadGravity(Runtime runtime, PhysicsWorld world, JsonElement gravity)
    {
        // The array test comes first because GetArrayLength throws on other kinds.
        if (gravity.ValueKind == JsonValueKind.Array && gravity.GetArrayLength() == 2 && gravity.EnumerateArray().All(g => g.ValueKind == JsonValueKind.Number))
        {
            world.Gravity = new Vector2(gravity[0].GetSingle(), gravity[1].GetSingle());
            return;
        }

        runtime.Log.ContentError(RuntimeSettings.FilePath, null, $"\"PhysicsGravity\" must be [x, y], found {gravity.GetRawText()}");
    }
}
