using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The catalogue asset of the co-operative mode.</summary>
public sealed class ZodarerudozConfigurationSO : MiniGameConfigurationSO<ZodarerudozCoopConfiguration>;
