/*
 * Gives the shared setup screen its Coop parts: the error text for an invalid configuration and
 * the check of which configuration type it accepts.
 */
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Coop setup overlay: the round count.</summary>
public sealed class ZodarerudozCoopSetupServerScreen : ZodarerudozSetupScreenBase
{
    public const string InvalidError = "[ZodarerudozCoopSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";

    protected override string InvalidConfigurationError => InvalidError;

    /// <summary>
    /// A configuration of another type becomes null, just as a missing one stays null.
    /// </summary>
    protected override MiniGameConfiguration? Accept(MiniGameConfiguration? configuration) => configuration as ZodarerudozCoopConfiguration;
}
