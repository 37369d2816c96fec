namespace Rollmorph.Desktop;

/// <summary>The game window cannot be opened here (no display); the message says why, for the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
