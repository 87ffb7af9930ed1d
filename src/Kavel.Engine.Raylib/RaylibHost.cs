namespace Kavel.Engine.Raylib;

/// <summary>The window host: runs the frame loop in a Raylib window.</summary>
public sealed class RaylibHost
{
}
