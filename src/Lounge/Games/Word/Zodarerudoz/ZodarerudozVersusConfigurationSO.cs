using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The catalogue asset of the competitive mode.</summary>
public sealed class ZodarerudozVersusConfigurationSO : MiniGameConfigurationSO<ZodarerudozVersusConfiguration>;
