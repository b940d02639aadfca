namespace Kerbside.Engine;

/// <summary>
/// Base of the errors the engine raises on purpose (an asset of the wrong kind, for example),
/// so a behaviour can catch the engine's own failures apart from its own bugs.
/// </summary>
public class EngineException(string message) : Exception(message);
