using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Creates the hero of a level scene and places it at the stage's anchors. It sits on the level's GM
/// object, which calls <see cref="CreateStage"/> when it is created.
/// </summary>
public sealed class StageCreator : Behaviour
{
    /// <summary>Creates the hero for the current stage. The hero and its placement come with the hero's own code.</summary>
    public void CreateStage()
    {
    }
}
