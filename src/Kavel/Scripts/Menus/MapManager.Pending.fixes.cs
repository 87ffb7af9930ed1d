using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The world map's selection of levels; it starts before the shop that reads it.</summary>
public partial class MapManager : Behaviour
{
}
