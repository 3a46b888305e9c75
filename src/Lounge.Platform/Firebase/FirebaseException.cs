namespace Lounge.Platform.Firebase;

/// <summary>The error a failed Firebase task carries.</summary>
public sealed class FirebaseException(string message, Exception? inner = null) : Exception(message, inner);
