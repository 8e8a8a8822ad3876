namespace Vantor.Engine.Core;

/// <summary>The engine's own parameterless callback, used by engine events and load completions.</summary>
public delegate void EngineCallback();
