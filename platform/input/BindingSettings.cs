using System.Text.Json;
using System.Text.Json.Nodes;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Platform.Input;

/// <summary>
/// Keeps an <see cref="InputBindings"/> in the settings file's "bindings" section: the stored bindings
/// are taken at start (what cannot be used is logged and left at its default) and every change is stored again.
/// </summary>
public static class BindingSettings
{
    public const string Section = "bindings";

    /// <summary>Loads <paramref name="bindings"/> from <paramref name="settings"/> and saves it there after every change.</summary>
    public static void Attach(InputBindings bindings, SettingsFile settings, Logger log)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        Load(bindings, settings, log);
        bindings.Changed += () => Save(bindings, settings);
    }

    public static void Load(InputBindings bindings, SettingsFile settings, Logger log)
    {
        var node = settings.Get(Section);
        if (node is null) return;
        var document = new Dictionary<string, string[]?>(StringComparer.Ordinal);
        var problems = new List<string>();
        if (node is JsonObject actions)
        {
            foreach (var (name, value) in actions)
            {
                if (value is JsonArray list) document[name] = list.Select(Text).ToArray();
                else problems.Add($"{name} holds no list of bindings");
            }
        }
        else
        {
            problems.Add("the section is not an object");
        }

        bindings.Load(document, problems);
        foreach (string problem in problems) log.Warning($"Key bindings in the settings: {problem}; skipped.");
    }

    public static void Save(InputBindings bindings, SettingsFile settings)
    {
        var section = new JsonObject();
        foreach (var (name, texts) in bindings.ToDocument()) section[name] = new JsonArray(texts.Select(t => (JsonNode)JsonValue.Create(t)).ToArray());
        settings.Set(Section, section);
    }

    private static string Text(JsonNode? node) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : node?.ToJsonString() ?? "null";
}
