using System.Text.Json;

namespace Sipario.Engine.Content;

/// <summary>
/// Project-wide engine settings from config/engine.json (sorting layers and the like). A missing
/// file keeps the defaults; a broken one is logged and ignored.
/// </summary>
public static class RuntimeSettings
{
    public const string FilePath = "config/engine.json";

    public static void Apply(Runtime runtime)
    {
        var text = runtime.Content.ReadText(FilePath);
        if (text is null)
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.TryGetProperty("SortingLayers", out var layers) && layers.ValueKind == JsonValueKind.Array)
            {
                runtime.Renderer.SortingLayers.Define(layers.EnumerateArray().Where(l => l.ValueKind == JsonValueKind.String).Select(l => l.GetString()!));
            }
        }
        catch (JsonException ex)
        {
            runtime.Log.ContentError(FilePath, null, $"not valid JSON: {JsonErrors.Describe(ex)}");
        }
    }
}
