using System.Numerics;

namespace Kavel.Game;

/// <summary>
/// Where things stand in a level scene: its stages and, per stage, the hero's and the camera's anchor.
/// Scene units are screen-sized (the camera shows about 1280 by 720 of them); stages follow each other
/// to the right along the ground.
/// </summary>
public sealed record LevelLayout(string LevelId, int Stages)
{
    /// <summary>Distance between two stages' anchors.</summary>
    public const float StageSpacing = 2000f;
    public const float GroundY = -260f;
    /// <summary>The hero stands left of the view's middle, looking right across the stage.</summary>
    public const float HeroOffsetX = -430f;

    public static readonly IReadOnlyDictionary<string, LevelLayout> All = new Dictionary<string, LevelLayout>
    {
        ["1.1"] = new("1.1", 5), ["1.2"] = new("1.2", 5),
        ["2.1"] = new("2.1", 5), ["2.2"] = new("2.2", 5),
        ["3.1"] = new("3.1", 5), ["3.2"] = new("3.2", 5),
        ["4.1"] = new("4.1", 5), ["4.2"] = new("4.2", 6),
        ["5.1"] = new("5.1", 6), ["5.2"] = new("5.2", 6),
        ["6.1"] = new("6.1", 5), ["6.2"] = new("6.2", 5), ["6.3"] = new("6.3", 7),
    };

    public string World => LevelId.Split('.')[0];

    public Vector3 CameraAnchor(int stage) => new((stage - 1) * StageSpacing, 0f, -10f);

    /// <summary>On a stage where the hero stands at the right and looks left, he stands right of the view's middle.</summary>
    public Vector3 HeroAnchor(int stage) => new((stage - 1) * StageSpacing + (IsRightStage(stage) ? -HeroOffsetX : HeroOffsetX), GroundY, 0f);

    /// <summary>A stage the hero plays from the right, looking left: its enemies come from the left.</summary>
    public bool IsRightStage(int stage) =>
        SpawnSystem.DefaultPlace(LevelId + "_" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture)) == GM.PlayerPlaces.Right;

    public Vector3 Floor(int stage) => new((stage - 1) * StageSpacing, GroundY, 0f);
}
