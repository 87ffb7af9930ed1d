using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The laser ray of a balloon and of the wall power: switched on, it fires by itself; switched off, it
/// stops. Its owners only switch its object.
/// </summary>
public class EyeRay : Behaviour;
