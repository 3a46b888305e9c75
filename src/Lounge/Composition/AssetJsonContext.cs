using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Framework.Build;
using Lounge.Framework.Content;
using Lounge.Framework.Development;
using Lounge.Framework.States;
using Lounge.Party.Configuration;
using Lounge.Party.LiveOps;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.UI.Screens;

namespace Lounge.Composition;

/// <summary>
/// Metadata made at build time for the assets that the start-up reads, so that reading them builds none by
/// reflection. Other asset types are read by reflection (<see cref="AssetJsonOptions"/>).
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(BackendSettings))]
[JsonSerializable(typeof(ZelkBuildSettings))]
[JsonSerializable(typeof(DevelopmentSettingsSO))]
[JsonSerializable(typeof(AddressablesContentConfigAsset))]
[JsonSerializable(typeof(CustomizationConfigurationSO))]
[JsonSerializable(typeof(ZelkState))]
[JsonSerializable(typeof(ZelkStateMachine))]
[JsonSerializable(typeof(StoreRatingSettings))]
[JsonSerializable(typeof(ExternalLinksSettingsSO))]
[JsonSerializable(typeof(ZelkScreenControllerConfiguration))]
[JsonSerializable(typeof(DeepLinkSettings))]
internal sealed partial class AssetJsonContext : JsonSerializerContext;
