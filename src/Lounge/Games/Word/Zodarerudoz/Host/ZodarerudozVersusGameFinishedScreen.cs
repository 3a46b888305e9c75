namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Versus game-finished overlay: shown at the game's finish, over the ranking.</summary>
public sealed class ZodarerudozVersusGameFinishedScreen : ZodarerudozGameFinishedScreen;
