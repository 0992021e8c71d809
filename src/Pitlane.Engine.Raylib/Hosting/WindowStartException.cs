namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>The window could not be opened (no display, no OpenGL 3.3); nothing was run.</summary>
public sealed class WindowStartException(string message) : Exception(message);
