using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Party.Configuration;

namespace Lounge.Party.Content;

/// <summary>
/// Reads a character model content item, {"modelType", "parts": [...]}, into its blueprint: an inactive object kept
/// across scene loads with the <see cref="CharacterModel"/> and its <see cref="CharacterAnimation"/>. Copies of the
/// blueprint are what scenes show.
/// </summary>
public static class CharacterModelAsset
{
    public const int MaxParts = 64;

    private sealed class File
    {
        [JsonPropertyName("modelType")]
        public CharacterModelType ModelType { get; set; } = CharacterModelType.FullBody;

        [JsonPropertyName("parts")]
        public CharacterModelPart[] Parts { get; set; } = [];
    }

    public static GameObject Parse(byte[] bytes)
    {
        var file = JsonSerializer.Deserialize<File>(bytes, ContentJson.Options) ?? throw new JsonException("The model is empty.");
        if (file.Parts is not { Length: > 0 and <= MaxParts }) throw new JsonException($"A model has 1 to {MaxParts} parts.");
        for (var i = 0; i < file.Parts.Length; i++) file.Parts[i].Validate(i);
        return CreateBlueprint(file.ModelType, file.Parts);
    }

    public static GameObject CreateBlueprint(CharacterModelType type, CharacterModelPart[] parts)
    {
        var blueprint = new GameObject("CharacterModel");
        blueprint.SetActive(false);
        EngineObject.DontDestroyOnLoad(blueprint);
        var model = blueprint.AddComponent<CharacterModel>();
        model.modelType = type;
        model.parts = parts;
        blueprint.AddComponent<CharacterAnimation>();
        return blueprint;
    }
}
