/*
 * Ties the shared setup overlay to the Versus mode by naming its configuration type and its error
 * text.
 */
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Versus setup overlay: the round count.</summary>
public sealed class ZodarerudozSetupServerScreen : ZodarerudozSetupScreenBase
{
    public const string InvalidError = "[ZodarerudozSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";

    protected override string InvalidConfigurationError => InvalidError;

    /// <summary>
    /// Null or another mode's configuration gives null, and the base then ignores round count
    /// changes.
    /// </summary>
    protected override MiniGameConfiguration? Accept(MiniGameConfiguration? configuration) => configuration as ZodarerudozVersusConfiguration;
}
