namespace Detective.Scripting;

/// <summary>A script command that could not be carried out; the message says which and why.</summary>
public sealed class ScriptException(string message) : Exception(message);
