using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The shop of powers on the world map.</summary>
public partial class TolvaShop : Behaviour
{
}
