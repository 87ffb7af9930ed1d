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

    /// <summary>A stage whose ground is not the common flat one: the hero's anchor (feet) and turn about z, the camera's anchor.</summary>
    public readonly record struct StagePoint(Vector3 Hero, float HeroRotation, Vector3 Camera);

    /// <summary>
    /// The levels whose stages stand on hills and floors of their own, by stage (one more than the stages
    /// where a level walks on to a last point). Level 3.1 climbs a slope of 19 degrees to a hill, crosses
    /// it and goes down a dune to the gate; level 3.2 goes down two dunes, a lift lower, and up by
    /// teleporter to the eye's high stage.
    /// </summary>
    static readonly Dictionary<string, StagePoint[]> Shaped = new()
    {
        ["3.1"] =
        [
            new(new(-430f, -260f, 0f), 0f, new(0f, 0f, -10f)),
            new(new(1700f, -90f, 0f), 19f, new(2130f, 170f, -10f)),
            new(new(3700f, 428f, 0f), 0f, new(4300f, 688f, -10f)),
            new(new(6000f, 222f, 0f), -19f, new(6430f, 482f, -10f)),
            new(new(8000f, -258f, 0f), 0f, new(8430f, 2f, -10f)),
            new(new(9570f, -258f, 0f), 0f, new(10000f, 2f, -10f)),
        ],
        ["3.2"] =
        [
            new(new(-430f, 140f, 0f), 0f, new(0f, 400f, -10f)),
            new(new(2570f, -204f, 0f), 0f, new(3000f, 56f, -10f)),
            new(new(4570f, -548f, 0f), 0f, new(5000f, -288f, -10f)),
            new(new(7570f, -1300f, 0f), 0f, new(8000f, -1040f, -10f)),
            new(new(9200f, -300f, 0f), 0f, new(9800f, 40f, -10f)),
        ],
    };

    /// <summary>How many stages have anchors: the stages, and a level's last walk-on point.</summary>
    public int AnchorCount => Shaped.TryGetValue(LevelId, out var points) ? Math.Max(points.Length, Stages) : Stages;

    StagePoint? Shape(int stage) => Shaped.TryGetValue(LevelId, out var points) && stage >= 1 && stage <= points.Length ? points[stage - 1] : null;

    public Vector3 CameraAnchor(int stage) => Shape(stage)?.Camera ?? new((stage - 1) * StageSpacing, 0f, -10f);

    /// <summary>The hero's turn about z at the stage's anchor (on a slope).</summary>
    public float HeroRotation(int stage) => Shape(stage)?.HeroRotation ?? 0f;

    /// <summary>On a stage where the hero stands at the right and looks left, he stands right of the view's middle.</summary>
    public Vector3 HeroAnchor(int stage) => Shape(stage)?.Hero ?? new((stage - 1) * StageSpacing + (IsRightStage(stage) ? -HeroOffsetX : HeroOffsetX), GroundY, 0f);

    /// <summary>A stage the hero plays from the right, looking left: its enemies come from the left.</summary>
    public bool IsRightStage(int stage) =>
        SpawnSystem.DefaultPlace(LevelId + "_" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture)) == GM.PlayerPlaces.Right;

    /// <summary>The stage's ground under the middle of its view, at the height the hero stands.</summary>
    public Vector3 Floor(int stage) => Shape(stage) is { } p ? new(p.Camera.X, p.Hero.Y, 0f) : new((stage - 1) * StageSpacing, GroundY, 0f);
}
