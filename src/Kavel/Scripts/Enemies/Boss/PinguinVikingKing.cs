using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world-1 boss; switched on by its level's boss intro. The fight itself comes with the boss.</summary>
public sealed class PinguinVikingKing : Behaviour
{
    public bool isKilling;
}
