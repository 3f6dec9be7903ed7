using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DQ_Tool.IO;

/// <summary>The one JSON setting of the toolkit's files: compact, public fields included, quotes escaped as \".</summary>
internal static class ToolkitJson
{
    // The relaxed encoder writes a quote as \" and keeps non-ASCII text readable; the strict
    // default would write \u0022, which is not the save file's form. Nothing here ends up in HTML.
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
