using Kavel.Engine;

namespace Kavel.Game;

/// <summary>Plays the story's cut-scenes.</summary>
public partial class CutsceneManager : Behaviour
{
}
