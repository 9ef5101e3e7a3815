namespace Engine;

/// <summary>The window could not be opened (no display, no graphics); the message says why and what to do.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
