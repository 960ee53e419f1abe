namespace ChromaRoll.Desktop.Host;

/// <summary>A command line that cannot be run; the message says what is wrong and how to fix it.</summary>
public sealed class OptionsException(string message) : Exception(message);
