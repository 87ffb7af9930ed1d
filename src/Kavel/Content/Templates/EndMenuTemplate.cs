/*
 * Assembles the end-of-level interface from code as a tree of named objects whose animators rest
 * in an idle default state. Build runs from the root inwards, and siblings created later are drawn
 * over earlier ones, so backdrops come before what lies on them. GoalAnimations and OpenAnimation
 * hand out a fresh controller per call, and Tint is the setter their colour curves use. Object,
 * state and text keys are plain strings that the compiler does not check, so a rename here must be
 * matched wherever they are looked up. The background is switched off once its children exist, and
 * the pause and loading screens then join the same root.
 */
using System.Globalization;
using System.Numerics;
using Kavel.Engine;
using static Kavel.Game.UiParts;

namespace Kavel.Game;

/// <summary>
/// The interface root "EndMenu" of a level scene: an overlay canvas with the end screen's component
/// (off until the level is won) and the screen "End/Background" with its level panel, seven score
/// digits, six statistic rows, three objectives with their medals, three artifact places and the
/// highscore banner. The screen is hidden until its results are in.
/// </summary>
public static class EndMenuTemplate
{
    static readonly Color Shade = new(0.03f, 0.04f, 0.08f, 0.86f);
    static readonly Color Panel = new(0.1f, 0.13f, 0.22f, 0.92f);
    static readonly Color Gold = new(1f, 0.84f, 0.3f);
    static readonly Color Pale = new(0.8f, 0.85f, 0.95f);
    /// <summary>
    /// Indexed by objective number minus one in Build, so it must hold at least as many colours as
    /// there are objectives.
    /// </summary>
    static readonly Color[] MedalColours = [new(0.8f, 0.5f, 0.25f), new(0.78f, 0.8f, 0.85f), new(1f, 0.82f, 0.25f)];

    /// <summary>
    /// Array order is the order on screen, top to bottom; the first string becomes the row object's
    /// name, the second its caption's text key. The panel is 450 high and the sixth row ends at 12
    /// + 5 * 72 + 64 = 436, so a seventh row would need a taller panel or a smaller step.
    /// </summary>
    static readonly (string row, string labelKey)[] Rows =
    [
        ("Accuracy", "txt_accuracy"), ("Time", "txt_time"), ("Headshots", "txt_headshots"),
        ("Deaths", "txt_deaths"), ("AvgMulti", "txt_avgMulti"), ("StyleRatio", "txt_style"),
    ];

    /// <summary>
    /// Passed to the colour curves as the setter that applies each sampled colour. An object
    /// without a Graphic is left as it is.
    /// </summary>
    static void Tint(GameObject go, Color colour)
    {
        if (go.GetComponent<Graphic>() is { } graphic) graphic.Color = colour;
    }

    /// <summary>
    /// Failed ends the animated failure and fills both keys of the immediate one, so the two finish
    /// in the same red. Done is reached through EndscreenObjectiveDone;
    /// EndscreenObjectiveDoneAllOpen keys scale and no colour.
    /// </summary>
    static readonly Color Done = new(0.55f, 1f, 0.6f), Failed = new(1f, 0.45f, 0.4f);

    /// <summary>A goal's text turns green when met and red when not; the "Open" states are the final look at once.</summary>
    static AnimatorController GoalAnimations() => new AnimatorController("EndscreenObjective")
        .State("EndscreenObjectiveIdle", 0.1f)
        .State("EndscreenObjectiveDone", 0.5f, k => k.Color("", Tint, (0f, Color.White), (0.5f, Done)).Scale("", (0f, new Vector3(1.3f)), (0.5f, Vector3.One)))
        .State("EndscreenObjectiveFailed", 0.5f, k => k.Color("", Tint, (0f, Color.White), (0.5f, Failed)))
        .State("EndscreenObjectiveAllCompleted", 0.6f, k => k.Scale("", (0f, Vector3.Zero), (0.4f, new Vector3(1.2f)), (0.6f, Vector3.One)))
        .State("EndscreenObjectiveDoneAllOpen", 0.05f, k => k.Scale("", (0f, Vector3.One), (0.05f, Vector3.One)))
        .State("EndscreenObjectiveFailedOpen", 0.05f, k => k.Color("", Tint, (0f, Failed), (0.05f, Failed)))
        .DefaultState("EndscreenObjectiveIdle");

    /// <summary>
    /// The given name serves as both controller and state name. The state unfolds the panel
    /// vertically by taking y from 0 to 1 while x and z stay 1; Idle has no keys, so the panel
    /// keeps its built size until the state is played.
    /// </summary>
    static AnimatorController OpenAnimation(string state) => new AnimatorController(state)
        .State("Idle", 0.1f)
        .State(state, 0.3f, k => k.Scale("", (0f, new Vector3(1f, 0f, 1f)), (0.3f, Vector3.One)))
        .DefaultState("Idle");

    /// <summary>Builds the interface root into the scene being made.</summary>
    public static GameObject Build()
    {
        var root = new GameObject("EndMenu");
        var canvas = root.AddComponent<Canvas>();
        // Below 16:9 the canvas keeps its width, so a tall window still shows all of it.
        root.AddComponent<CanvasFitsView>();
        canvas.SortingOrder = 50;
        var menu = root.AddComponent<EndMenu>();
        // Disables the component and not the object, so the root and the screens hung on it stay
        // active.
        menu.Enabled = false;

        var end = Element("End", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920f, 1080f));
        var background = Element("Background", end, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920f, 1080f));
        Image(background, Shade);

        var main = Element("MainPanel", background, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400f, 900f));
        Image(main, Panel);
        // The glow begins and ends on Panel, the colour the image was given above, so the loop
        // repeats without a jump. The scale states affect this backdrop alone, because the level
        // panel, points and rows are children of the background.
        main.AddComponent<Animator>().Controller = new AnimatorController("EndscreenMain")
            .State("EndscreenMainIdle", 0.1f)
            .State("EndscreenMainTableOpen", 0.3f, k => k.Scale("", (0f, new Vector3(0.95f)), (0.3f, Vector3.One)))
            .State("EndscreenMainMedalGlowOn", 1.2f, k => k.Color("", Tint, (0f, Panel), (0.6f, new Color(0.16f, 0.18f, 0.3f, 0.95f)), (1.2f, Panel)), loop: true)
            .DefaultState("EndscreenMainIdle");

        // Places are from the screen's middle; an element's anchor is also its pivot.
        var c = new Vector2(0.5f, 0.5f);
        var level = Element("LevelPanel", background, c, new Vector2(0f, 340f), new Vector2(1200f, 170f));
        // Starts empty and has no text key, unlike the fixed caption below it, so the level's name
        // has to be set at run time.
        Label(Element("LevelName", level, c, new Vector2(0f, 35f), new Vector2(1200f, 90f)), "", 72f, Color.White, TextAnchor.MiddleCenter).LanguageFont();
        Label(Element("LevelCompleted", level, c, new Vector2(0f, -45f), new Vector2(1200f, 50f)), "LEVEL COMPLETED", 40f, Gold, TextAnchor.MiddleCenter).Localized("txt_levelCompleted");

        // Seven digits of 70 fill the width exactly: n0 starts at the left edge and n6 spans 420
        // to 490.
        var points = Element("Points", background, c, new Vector2(0f, 185f), new Vector2(7 * 70f, 100f));
        for (int i = 0; i < 7; i++)
        {
            var digit = Element("n" + i.ToString(CultureInfo.InvariantCulture), points, new Vector2(0f, 0.5f), new Vector2(i * 70f, 0f), new Vector2(70f, 100f));
            Label(digit, "0", 88f, Gold, TextAnchor.MiddleCenter);
            digit.AddComponent<EndScreenPoints>();
        }
        var highscore = Element("Highscore", background, c, new Vector2(0f, 105f), new Vector2(600f, 50f));
        Label(highscore, "NEW HIGHSCORE", 40f, Gold, TextAnchor.MiddleCenter).Localized("txt_newHighscore");

        // The six rows on the left half, the objectives with their medals and the artifacts on the right.
        var statsAt = new Vector2(-330f, -175f);
        var statsSize = new Vector2(640f, 450f);
        var statsPanel = Element("StatsPanel", background, c, statsAt, statsSize);
        Image(statsPanel, new Color(0f, 0f, 0f, 0.25f));
        statsPanel.AddComponent<Animator>().Controller = OpenAnimation("EndscreenPanelStatsOpen");
        // Same place and size as StatsPanel but a sibling of it, so the unfolding backdrop does
        // not squash the rows.
        var stats = Element("Stats", background, c, statsAt, statsSize);
        for (int i = 0; i < Rows.Length; i++)
        {
            var (name, label) = Rows[i];
            // Anchored at the panel's top edge, so y counts downwards: row 0 starts at -12, row 1
            // at -84, leaving 8 between rows of 64.
            var row = Element(name, stats, new Vector2(0.5f, 1f), new Vector2(0f, -12f - i * 72f), new Vector2(600f, 64f));
            Label(Element("Label", row, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(360f, 64f)), "", 44f, Pale, TextAnchor.MiddleLeft).Localized(label);
            Label(Element("Value", row, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240f, 64f)), "", 44f, Color.White, TextAnchor.MiddleRight);
        }
        // The row being shown grows here first, large, then flies into its place.
        Label(Element("LabelMiddle", stats, c, new Vector2(-130f, 0f), new Vector2(360f, 64f)), "", 44f, Pale, TextAnchor.MiddleCenter).LanguageFont()
            .Transform.LocalScale = new Vector3(1.6f);
        Label(Element("ValueMiddle", stats, c, new Vector2(190f, 0f), new Vector2(240f, 64f)), "", 44f, Color.White, TextAnchor.MiddleCenter).LanguageFont()
            .Transform.LocalScale = new Vector3(1.6f);

        var objectives = Element("Objectives", background, c, new Vector2(400f, -20f), new Vector2(560f, 250f));
        // Shares its height and y with Objectives, so equal y values below put each medal level
        // with its goal.
        var medals = Element("Medals", background, c, new Vector2(75f, -20f), new Vector2(60f, 250f));
        for (int n = 1; n <= 3; n++)
        {
            string key = n.ToString(CultureInfo.InvariantCulture);
            // Gives 85, 0 and -85. With goals 80 high, the outer ones end at 125 above and below
            // the middle, exactly the edges of the 250 high parent.
            float y = 85f - (n - 1) * 85f;
            var goal = Element(key, objectives, c, new Vector2(0f, y), new Vector2(560f, 80f));
            Label(goal, "", 32f, Color.White, TextAnchor.MiddleLeft).LanguageFont();
            goal.AddComponent<Animator>().Controller = GoalAnimations();
            // Reuses the goal's key as its name; the two do not clash because they have different
            // parents.
            var medal = Element(key, medals, c, new Vector2(0f, y), new Vector2(56f, 56f));
            Image(medal, MedalColours[n - 1]).Sprite = Sprite.Ellipse("Medal", 56f, 56f, Color.White);
        }
        // Hangs directly under the objectives: its bottom edge is 40 below theirs and it is 40
        // high.
        var all = Element("All", objectives, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(560f, 40f));
        Label(all, "ALL OBJECTIVES COMPLETED", 30f, Gold, TextAnchor.MiddleCenter).Localized("txt_allObjectives");
        all.AddComponent<Animator>().Controller = GoalAnimations();

        var artifacts = Element("ArtifactPanel", background, c, new Vector2(330f, -300f), new Vector2(640f, 200f));
        artifacts.AddComponent<Animator>().Controller = OpenAnimation("EndscreenPanelArtifactOpen");
        for (int n = 1; n <= 3; n++)
        {
            // Centres fall at x -200, 0 and 200, which leaves 80 between places 120 wide.
            var place = Element("Artifact" + n.ToString(CultureInfo.InvariantCulture), artifacts, c, new Vector2(-200f + (n - 1) * 200f, 25f), new Vector2(120f, 120f));
            Image(place, Color.White);
            Label(Element("Name", place, c, new Vector2(0f, -85f), new Vector2(200f, 40f)), "", 24f, Pale, TextAnchor.MiddleCenter).LanguageFont();
        }
        Element("ArtifactMiddle", artifacts, c, Vector2.Zero, new Vector2(120f, 120f));
        Element("ArtifactMiddleName", artifacts, c, new Vector2(0f, -85f), new Vector2(200f, 40f));
        // Covers the same area as ArtifactPanel but belongs to the background, so it lies in front
        // and is not scaled when that panel unfolds.
        Element("ArtifactPanelFront", background, c, new Vector2(330f, -300f), new Vector2(640f, 200f));
        Label(Element("Achievement", background, c, new Vector2(-330f, -175f), new Vector2(640f, 60f)), "", 40f, new Color(1f, 0.6f, 0.35f), TextAnchor.MiddleCenter).LanguageFont();
        // Its three words share one rectangle and are told apart by their keys "1" to "3".
        var opinions = Element("Opinions", background, c, new Vector2(500f, 185f), new Vector2(400f, 70f));
        foreach (var (key, words) in new[] { ("1", "SEHR GUT!"), ("2", "FANTASTICH!"), ("3", "UBER!") })
            Label(Element(key, opinions, c, Vector2.Zero, new Vector2(400f, 70f)), words, 52f, Gold, TextAnchor.MiddleCenter);

        UiParts.Button("RestartButton", background, c, new Vector2(-220f, -470f), new Vector2(380f, 90f), "RESTART", localsKey: "btn_restart");
        UiParts.Button("MapButton", background, c, new Vector2(220f, -470f), new Vector2(380f, 90f), "WORLD MAP", localsKey: "btn_worldMap");

        // Hides the end screen alone: the pause and loading screens are built under the root,
        // outside this object.
        background.SetActive(false);
        // Drawn over the end screen: the pause menu, then the loading screen over everything.
        PauseTemplate.Build(root);
        LoadingTemplate.Build(root);
        UiParts.EventSystem();
        return root;
    }
}
