namespace Orvik.Fuzz;

/// <summary>A reader broke its contract: a foreign exception escaped, or it used far more memory than the input justifies.</summary>
public sealed class ReaderFault(string message, Exception? inner = null) : Exception(message, inner);
