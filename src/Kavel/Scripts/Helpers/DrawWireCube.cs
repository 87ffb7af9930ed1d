using Kavel.Engine;

namespace Kavel.Game;

/// <summary>An editor outline of the object's scale; the game itself draws nothing for it.</summary>
public class DrawWireCube : Behaviour;
