using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Creates the hero of a level scene. It sits on the level's GM object, which calls
/// <see cref="CreateStage"/> when it is created; the hero then registers and places itself.
/// </summary>
public sealed class StageCreator : Behaviour
{
    /// <summary>Where the hero's template is registered.</summary>
    public const string PlayerTemplatePath = "Prefabs/Player";

    public GameObject? playerPrefab;

    /// <summary>One hero per load of a level scene, at the template's own position and rotation.</summary>
    public void CreateStage()
    {
        playerPrefab ??= Resources.Load<GameObject>(PlayerTemplatePath);
        if (playerPrefab is null) return;
        Instantiate(playerPrefab);
    }
}
