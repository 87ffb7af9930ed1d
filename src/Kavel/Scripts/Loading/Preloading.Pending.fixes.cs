using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Warms the game's scenes at start-up; made before the loading screen, which it hands the first load to.</summary>
public partial class Preloading : Behaviour
{
}
