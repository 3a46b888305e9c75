namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The Versus game-finished overlay: shown at the game's finish, over the ranking.</summary>
public sealed class ZodarerudozVersusGameFinishedScreen : ZodarerudozGameFinishedScreen;
