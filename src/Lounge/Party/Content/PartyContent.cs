using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Platform.Content;

namespace Lounge.Party.Content;

/// <summary>The content item types of the players' pictures and models, as the catalogue names them.</summary>
public static class PartyContent
{
    /// <summary>An icon description drawn into a <see cref="Texture2D"/>.</summary>
    public const string IconType = "Icon";

    /// <summary>A tutorial step's picture description drawn into a <see cref="Texture2D"/>.</summary>
    public const string TutorialPictureType = "TutorialPicture";

    /// <summary>A game's thumbnail description drawn into a <see cref="Texture2D"/>.</summary>
    public const string ThumbnailType = "GameThumbnail";

    /// <summary>A character model read into its blueprint <see cref="GameObject"/>.</summary>
    public const string CharacterModelType = "CharacterModel";

    /// <summary>Registers the types on the current device's content system.</summary>
    public static void RegisterAssetTypes()
    {
        Addressables.RegisterAssetType<Texture2D>(IconType, IconArt.Parse);
        Addressables.RegisterAssetType<Texture2D>(TutorialPictureType, TutorialArt.Parse);
        Addressables.RegisterAssetType<Texture2D>(ThumbnailType, ThumbnailArt.Parse);
        Addressables.RegisterAssetType<GameObject>(CharacterModelType, CharacterModelAsset.Parse);
    }
}
