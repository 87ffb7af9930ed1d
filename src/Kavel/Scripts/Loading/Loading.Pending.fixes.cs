using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The loading screen that carries every scene change of the game.</summary>
public partial class Loading : Behaviour
{
}
