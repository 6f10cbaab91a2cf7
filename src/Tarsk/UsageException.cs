namespace Tarsk;

/// <summary>The command line asks for something the program cannot do; the message says what is wanted.</summary>
public sealed class UsageException(string message) : Exception(message);
