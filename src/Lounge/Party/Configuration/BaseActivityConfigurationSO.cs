using System.Text.Json.Serialization;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Platform.Content;

namespace Lounge.Party.Configuration;

/// <summary>
/// One entry of the activity catalogue: release stage, where it is offered, its scene, music, pictures and texts.
/// Texts are localisation keys, read in the current language.
/// </summary>
public abstract class BaseActivityConfigurationSO : IdentifiableAsset, ISceneOwner
{
    [JsonPropertyName("gameReleaseStatus")]
    public MiniGameReleaseStatus GameReleaseStatus { get; set; }

    [JsonPropertyName("gameAvailableFlags")]
    public MiniGameAvailableFlags GameAvailableFlags { get; set; }

    [JsonPropertyName("sceneAsset")]
    public AssetReference? SceneAsset { get; set; }

    [JsonPropertyName("music")]
    public AssetReference? Music { get; set; }

    [JsonPropertyName("thumbnail")]
    public AssetReference? Thumbnail { get; set; }

    [JsonPropertyName("gameLogo")]
    public AssetReference? GameLogo { get; set; }

    [JsonPropertyName("gameBG")]
    public AssetReference? GameBG { get; set; }

    /// <summary>Localisation key of the title.</summary>
    [JsonPropertyName("title")]
    public string? TitleKey { get; set; }

    /// <summary>Localisation key of the description.</summary>
    [JsonPropertyName("description")]
    public string? DescriptionKey { get; set; }

    /// <summary>Localisation keys of the tags.</summary>
    [JsonPropertyName("tags")]
    public List<string>? TagKeys { get; set; }

    [JsonPropertyName("tutorialSprites")]
    public List<AssetReference>? TutorialSpritesList { get; set; }

    /// <summary>Localisation keys of the tutorial texts.</summary>
    [JsonPropertyName("tutorialTexts")]
    public List<string>? TutorialTextKeys { get; set; }

    [JsonPropertyName("tutorialVideoAsset")]
    public AssetReference? TutorialVideoAsset { get; set; }

    private AddressableDownloadableObject? _sceneDownloadableObject;

    /// <summary>The title in the current language.</summary>
    [JsonIgnore] public string Title => Translate(TitleKey);

    /// <summary>The description in the current language.</summary>
    [JsonIgnore] public string Description => Translate(DescriptionKey);

    private bool HasSceneKey => SceneAsset is not null && SceneAsset.RuntimeKeyIsValid();

    /// <summary>The scene's download tracker, made on first read with this asset as owner; none without a scene key.</summary>
    [JsonIgnore]
    public AddressableDownloadableObject? SceneDownloadableObject
    {
        get
        {
            if (_sceneDownloadableObject is null && HasSceneKey) _sceneDownloadableObject = new AddressableDownloadableObject(SceneAsset!, this);
            return _sceneDownloadableObject;
        }
    }

    /// <summary>True with nothing to download (no scene key), else whether the tracker reads Downloaded.</summary>
    [JsonIgnore]
    public bool IsSceneAddressableUpToDate =>
        !HasSceneKey || SceneDownloadableObject!.DownloadState == AddressableDownloadableObject.State.Downloaded;

    public virtual string GetName() => Id;

    /// <summary>Editor validation.</summary>
    public virtual void OnValidate() => EditorValidate();

    public List<string> GetTagTextList() => TranslateAll(TagKeys);

    public List<string> GetTutorialTextList() => TranslateAll(TutorialTextKeys);

    private static List<string> TranslateAll(List<string>? keys)
    {
        var texts = new List<string>(keys?.Count ?? 0);
        if (keys is not null) foreach (var key in keys) texts.Add(Translate(key));
        return texts;
    }

    private static string Translate(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        var localization = LocalizationController.DoesInstanceExist();
        return localization is null ? key : localization.GetTranslation(key);
    }
}
