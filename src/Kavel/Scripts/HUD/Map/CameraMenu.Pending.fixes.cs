using Kavel.Engine;

namespace Kavel.Game;

/// <summary>The camera of the menus; it starts before the cut-scenes it frames.</summary>
public partial class CameraMenu : Behaviour
{
}
