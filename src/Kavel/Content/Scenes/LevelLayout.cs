using System.Numerics;

namespace Kavel.Game;

/// <summary>
/// Where things stand in a level scene: its stages and, per stage, the hero's and the camera's anchor.
/// Scene units are screen-sized (the camera shows about 1280 by 720 of them); stages follow each other
/// to the right along the ground, unless a level gives its own <see cref="Places"/> (floors of a tower,
/// say).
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
        ["4.1"] = new("4.1", 5), ["4.2"] = new("4.2", 6) { Places = Level_4_2.Places },
        ["5.1"] = new("5.1", 6), ["5.2"] = new("5.2", 6),
        ["6.1"] = new("6.1", 5), ["6.2"] = new("6.2", 5), ["6.3"] = new("6.3", 7),
    };

    /// <summary>The level's own anchors, one per stage, when its stages do not stand side by side on one ground.</summary>
    public IReadOnlyList<StagePlace>? Places { get; init; }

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
    public int AnchorCount => Places?.Count ?? (Shaped.TryGetValue(LevelId, out var points) ? Math.Max(points.Length, Stages) : Stages);

    StagePoint? Shape(int stage) => Shaped.TryGetValue(LevelId, out var points) && stage >= 1 && stage <= points.Length ? points[stage - 1] : null;

    /// <summary>
    /// In a level with its own places, the hero faces left on this stage (the spawner's "Right" place):
    /// the enemies' start points of the stage turn round and come from the left.
    /// </summary>
    public bool FacesLeft(int stage) => Places is not null &&
        SpawnSystem.DefaultPlace(LevelId + "_" + stage.ToString(System.Globalization.CultureInfo.InvariantCulture)) == GM.PlayerPlaces.Right;

    StagePlace? Place(int stage) => Places is { } places && stage >= 1 && stage <= places.Count ? places[stage - 1] : null;

    public Vector3 CameraAnchor(int stage) => Place(stage)?.Camera ?? Shape(stage)?.Camera ?? new((stage - 1) * StageSpacing, 0f, -10f);

    public Vector3 HeroAnchor(int stage) =>
        Place(stage)?.Hero ?? Shape(stage)?.Hero ?? new((stage - 1) * StageSpacing + HeroOffsetX, GroundY, 0f);

    /// <summary>The hero's turn about z at the stage's anchor (on a slope).</summary>
    public float HeroRotation(int stage) => Shape(stage)?.HeroRotation ?? 0f;

    /// <summary>The ground under the stage's middle: the view's middle in x, the hero's feet in y.</summary>
    public Vector3 Floor(int stage) => new(CameraAnchor(stage).X, HeroAnchor(stage).Y, 0f);
}

/// <summary>One stage's camera and hero anchors.</summary>
public readonly record struct StagePlace(Vector3 Camera, Vector3 Hero);
