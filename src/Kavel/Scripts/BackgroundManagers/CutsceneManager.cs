/*
 * Picks a sequence from the save slot at the start, then hands control back and forth between
 * timed routines, animation events and text panels. In the intro, IntroRoutine stops at the first
 * panel, EndPhase1 sets off the summoning, the actors' events lead to SummonKavel, and the second
 * panel's end leads to EndIntro. The outro runs from OutroRoutine through the god's finished
 * animation and the third panel to the credits. EndIntro, the end of the credits roll and a held
 * skip meet in ToNextScene. The fields textNumber, creditIndex, endGlow and leaving carry the
 * progress between these steps.
 */
using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The story scene's director on "CutsceneManager": it reads the slot's story value and plays the intro
/// before the first level (1), the outro with the credits (2) or the credits alone (3). The sequences run
/// on timed routines, on the actors' animation events and on the terminal text panels, which call
/// <see cref="EndPhase1"/> when their text is out. Holding a skip input for two seconds leaves at once.
/// </summary>
public class CutsceneManager : BackgroundManager
{
    const float SkipHoldTime = 2f;
    const int StarCount = 320;

    public int story;
    public float cameraMovementTimeIntro = 6f;
    public GameObject? starPrefab;
    [NotCopied] public SkeletonAnimation? tolvaGodSkeleton, playerSkeleton, tolvaGodOutroSkeleton, tolvakavelSkeleton;
    /// <summary>
    /// Set by SummonKavel once the weapon has reached the hand; TolvakavelComplete then lets the
    /// looping glow finish its current round before clearing it.
    /// </summary>
    [NotCopied] public bool endGlow;
    [NotCopied] public GameObject? player;
    public SavedData? savedData;
    /// <summary>
    /// Holds the Loading component that Load needs, and its root also holds the rate popup that
    /// ReviewGame looks for.
    /// </summary>
    public GameObject? loadBackground;
    [NotCopied] public GameObject? blackScreen;
    /// <summary>
    /// Number of the panel whose end comes next: the intro counts 0 and 1, and the outro starts at
    /// 2 so that EndPhase1 goes to the credits.
    /// </summary>
    [NotCopied] public int textNumber;
    [NotCopied] public RectTransform? skipText;
    [NotCopied] public TextGraphic? introTitle, introText;
    public GameObject? cutsceneCanvas;
    /// <summary>
    /// Where the camera stands when the sequence begins. Its Y is the zero line for the vertical
    /// parallax, so it must be set before a routine moves the planes.
    /// </summary>
    [NotCopied] public Vector3 cameraStartPosition;
    [NotCopied] public float skipTime;
    [NotCopied] public SkeletonAnimation? gateOutroSkeleton, playerOutroSkeleton;
    [NotCopied] public Transform? bridges;
    /// <summary>
    /// How many credits panels have ended so far; ActivateNext raises it first and then picks the
    /// panel by the new value.
    /// </summary>
    [NotCopied] public int creditIndex;
    public float creditsSpeed = 60f;
    [NotCopied] public bool creditsEnabled;
    [NotCopied] public RectTransform? creditsTransform, endTrigger, endTriggerStatic;
    /// <summary>
    /// Goes true at the first exit and is not cleared here, so later calls of ToNextScene end at
    /// once.
    /// </summary>
    [NotCopied] bool leaving;

    /// <summary>
    /// The assigned save data wins over the current one. With neither, each read makes a new
    /// SlotFields, so callers get default values instead of null, and changes to that object are
    /// not kept.
    /// </summary>
    SlotFields Slot => (savedData ?? SavedData.Current)?.slotFields ?? new SlotFields();

    Transform? Ui(string path) => cutsceneCanvas?.Transform.Find(path);

    static SkeletonAnimation? SkeletonAt(string path) => Scene(path)?.GetComponent<SkeletonAnimation>();

    /// <summary>
    /// Finds the root object by the first part of the path and walks down from it by the rest:
    /// "Actors/PlayerIntro" looks up "Actors" and then its "PlayerIntro", while "GateOutro" is
    /// returned as the root itself. A missing root or child gives null, which the callers accept.
    /// </summary>
    static GameObject? Scene(string path)
    {
        var parts = path.Split('/');
        var root = GameObject.Find(parts[0]);
        return parts.Length == 1 ? root : root?.Transform.Find(string.Join('/', parts.Skip(1)))?.GameObject;
    }

    static Camera? MainCamera => Camera.Main;

    /// <summary>
    /// The order matters: actors are found and skinned and their events hooked up before a routine
    /// can play them, the bridges are lowered before the outro raises them, and the camera is
    /// placed before the stars are spawned around it. Missing actors are skipped, not treated as an
    /// end to the set-up.
    /// </summary>
    protected override void Start()
    {
        tolvaGodSkeleton = SkeletonAt("Actors/TolvaGodIntro");
        tolvaGodOutroSkeleton = SkeletonAt("Actors/TolvaGodOutro");
        bool pad = ControllerManager.Instance?.pad ?? false;
        skipText = Ui(pad ? "Skip/Pad" : "Skip/Mouse")?.GetComponent<RectTransform>();
        introTitle = Ui("IntroTitle")?.GetComponent<TextGraphic>();
        introText = Ui("IntroText")?.GetComponent<TextGraphic>();
        creditsTransform = Ui("Credits/CreditsCinematics/CreditsPanelNew")?.GetComponent<RectTransform>();
        endTrigger = creditsTransform?.Transform.FindChild("EndTrigger")?.GetComponent<RectTransform>();
        endTriggerStatic = Ui("Credits/EndTriggerStatic")?.GetComponent<RectTransform>();
        gateOutroSkeleton = Scene("GateOutro")?.GetComponent<SkeletonAnimation>();
        player = Scene("Actors/PlayerIntro");
        // Hidden until IntroRoutine or OutroRoutine switches him on with the teleport sound.
        player?.SetActive(false);
        playerSkeleton = player?.GetComponent<SkeletonAnimation>();
        var playerOutro = Scene("GateOutro")?.Transform.Find("ElevatorFollower/PlayerOutro");
        playerOutro?.GameObject.SetActive(false);
        playerOutroSkeleton = playerOutro?.GetComponent<SkeletonAnimation>();
        tolvakavelSkeleton = SkeletonAt("Actors/TolvakavelIntro");

        var slot = Slot;
        Skin(playerSkeleton, slot.gender);
        Skin(playerOutroSkeleton, slot.gender);
        Skin(tolvaGodSkeleton, slot.isPlus ? slot.tolvagodGenderPlus : slot.tolvagodGender);
        // The outro's god wears the hero's own gender with "God" added, unlike the intro's god,
        // whose skin has its own field in the slot.
        Skin(tolvaGodOutroSkeleton, slot.gender + "God");

        if (playerSkeleton != null) playerSkeleton.AnimationState.Event += PlayerIntroEvent;
        if (tolvaGodSkeleton != null) tolvaGodSkeleton.AnimationState.Event += TolvaGodIntroEvents;
        if (tolvakavelSkeleton != null)
        {
            tolvakavelSkeleton.AnimationState.Event += TolvakavelEvent;
            tolvakavelSkeleton.AnimationState.Complete += TolvakavelComplete;
            // Stays hidden until the god's "tolvakavel summon now" event switches it on.
            tolvakavelSkeleton.GameObject.SetActive(false);
        }
        if (gateOutroSkeleton != null) gateOutroSkeleton.AnimationState.Event += OutroGateEvent;
        if (tolvaGodOutroSkeleton != null)
        {
            tolvaGodOutroSkeleton.AnimationState.Event += TolvaGodOutroEvents;
            tolvaGodOutroSkeleton.AnimationState.Complete += TolvagodOutroComplete;
        }
        if (playerOutroSkeleton != null) playerOutroSkeleton.AnimationState.Event += PlayerOutroEvent;

        SetBridges();

        story = slot.isPlus ? slot.storyPlus : slot.story;
        var camera = MainCamera;
        // Widens the view for the outro and the credits only. The intro starts at the camera's own
        // size and widens later, in EndPhase1.
        float wide = (GM.Current?.IsAspectX ?? false) ? 1.35f : 1.5f;
        switch (story)
        {
            case 3:
                cameraStartPosition = PivotalPoint("Camera_0");
                if (camera != null) camera.OrthographicSize *= wide;
                StartRoutine(CreditsRoutine());
                break;
            case 2:
                // Skips the two intro panels in the count, so the end of the outro's panel falls
                // to the default case of EndPhase1.
                textNumber = 2;
                if (player != null) player.Transform.Position = PivotalPoint("Player_0");
                if (camera != null) camera.OrthographicSize *= wide;
                cameraStartPosition = PivotalPoint("Camera_2");
                tolvaGodSkeleton?.GameObject.SetActive(false);
                StartRoutine(OutroRoutine());
                break;
            case 1:
                cameraStartPosition = PivotalPoint("Camera_0");
                StartRoutine(IntroRoutine());
                break;
            default:
                // No sequence fits: the player is not left in an empty sky but taken to the title.
                Log.Warning($"Story value {story} has no sequence; going to the menu");
                cameraStartPosition = Vector3.Zero;
                StartRoutine(ToNextScene());
                break;
        }
        // Only X and Y follow the pivotal point; the camera keeps its own depth.
        if (camera != null) camera.Transform.Position = new Vector3(cameraStartPosition.X, cameraStartPosition.Y, camera.Transform.Position.Z);

        // Comes after the camera is placed, because the spawn area is a child of the camera and
        // moves with it.
        for (int i = 0; i < StarCount; i++) GenerateStar();
    }

    /// <summary>
    /// Leaves the actor as it is when it is missing or SetSkin reports failure. The set-up pose
    /// must come before WearSkin, or it would undo the head that WearSkin puts on.
    /// </summary>
    static void Skin(SkeletonAnimation? skeleton, string skin)
    {
        if (skeleton == null || !skeleton.Skeleton.SetSkin(skin)) return;
        skeleton.Skeleton.SetSlotsToSetupPose();
        // The hero's skins each wear their own head, which the set-up pose does not put on.
        Player.WearSkin(skeleton.Skeleton, skin);
    }

    static Vector3 PivotalPoint(string name) => Scene("PivotalPoints/" + name)?.Transform.Position ?? Vector3.Zero;

    protected override void Update()
    {
        var pad = InputDevices.ActiveDevice;
        if (Input.GetKey(Key.Escape) || pad.Action2.IsPressed || pad.Action1.IsPressed || Input.TouchCount > 0)
        {
            // Adds up frame times, so the hold is measured in game time and not in frames.
            skipTime += Time.DeltaTime;
            if (skipTime > SkipHoldTime)
            {
                StartRoutine(ToNextScene());
                // Starts the count over, so a key still held must pass two more seconds before it
                // asks again; the leaving flag then ends that second request.
                skipTime = 0f;
            }
        }

        // The roll moves the whole panel up, and endTrigger rides along as its child. Once it is
        // above the fixed endTriggerStatic the roll stops, and creditsEnabled is cleared first so
        // that the exit is requested once. Without both triggers the roll has no end of its own
        // and only the skip leaves.
        if (creditsEnabled && creditsTransform != null)
        {
            creditsTransform.Transform.Position += new Vector3(0f, creditsSpeed * Time.DeltaTime, 0f);
            if (endTrigger != null && endTriggerStatic != null && endTrigger.Transform.Position.Y > endTriggerStatic.Transform.Position.Y)
            {
                creditsEnabled = false;
                StartRoutine(ToNextScene());
            }
        }

        if (Utils.AnyKeyUp()) ShowSkipText();
        // Touches and the confirm button add up between presses; Escape and the back button start the count over.
        if (Input.GetKeyUp(Key.Escape) || pad.Action2.WasPressed) skipTime = 0f;
    }

    /// <summary>
    /// Fades the hint in over 0.5 seconds, holds it, and fades it out from 2.5 to 3 seconds after
    /// the key. The text starts fully transparent, so a new key press begins the fade from nothing.
    /// </summary>
    public void ShowSkipText()
    {
        if (skipText == null) return;
        skipText.GameObject.SetActive(true);
        if (skipText.GetComponent<Graphic>() is not { } graphic) return;
        graphic.Color = new Color(1f, 1f, 1f, 0f);
        Tween.Value(graphic, 0f, 1f, 0.5f, a => graphic.Color = new Color(1f, 1f, 1f, a));
        Tween.Value(graphic, 1f, 0f, 0.5f, a => graphic.Color = new Color(1f, 1f, 1f, a)).Delay(2.5f);
    }

    /// <summary>The hero's blink as he appears or changes: a sound, a short shake and the camera's flicker.</summary>
    void Blink()
    {
        Utils.FSound("intro blink");
        CameraShake(3f, 4);
        if (MainCamera?.GetComponent<CameraMenu>() is { } menuCamera) menuCamera.StartRoutine(menuCamera.MissShaderRoutine(0.15f));
    }

    /// <summary>
    /// Shakes X and Y with two separate tweens. Each loop lasts 0.11 seconds, so a repeat of 17
    /// shakes for about 1.9 seconds and 55 for about 6.
    /// </summary>
    public void CameraShake(float amount, int repeat)
    {
        if (MainCamera?.GameObject is not { } camera) return;
        Tween.MoveBy(camera, new Vector3(amount, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(repeat);
        Tween.MoveBy(camera, new Vector3(0f, amount, 0f), 0.11f).Ease(Ease.Shake).Loops(repeat);
    }

    /// <summary>
    /// Sends each plane to its share of the camera's target. X takes the share of the target
    /// itself, Y the share of the climb from the start: with a target Y of 500, a start of 200 and
    /// a percentageY of 0.5, the plane goes to Y 150. Time, delay and easing should match the
    /// camera's own tween, or the layers drift against it.
    /// </summary>
    public void MoveParallaxPlanesIntro(float changeTime, float delay, Vector3 desiredPosition, float cameraStartYPosition)
    {
        foreach (var plane in parallaxPlanes)
        {
            if (plane.plane == null) continue;
            Tween.MoveX(plane.plane, desiredPosition.X * plane.percentageX, changeTime).Delay(delay).Ease(Ease.InOutSine);
            Tween.MoveY(plane.plane, (desiredPosition.Y - cameraStartYPosition) * plane.percentageY, changeTime).Delay(delay).Ease(Ease.InOutSine);
        }
    }

    /// <summary>
    /// Serves as the tween's setter in EndPhase1, called with each in-between size.
    /// </summary>
    public void OrtographicSize(float size)
    {
        if (MainCamera is { } camera) camera.OrthographicSize = size;
    }

    /// <summary>
    /// Changes only the alpha and keeps each text's own colour. IntroRoutine calls it directly to
    /// hide the texts and then hands it to the fades as their setter.
    /// </summary>
    public void TweenIntroTextAlpha(float amount)
    {
        foreach (var text in new[] { introTitle, introText })
            if (text != null) text.Color = new Color(text.Color.R, text.Color.G, text.Color.B, amount);
    }

    public void GenerateStar()
    {
        if (starPrefab != null && MainCamera?.Transform.FindChild("StarSpawnArea") is { } area)
            CameraMenu.PlaceStar(starPrefab, area, 0.8f, 10f, Transform.FindChild("Stars"), 1);
    }

    /// <summary>
    /// Sinks every ground block by 400, the same distance that MoveBridge raises it; change both
    /// together or the blocks land off their places.
    /// </summary>
    public void SetBridges()
    {
        bridges = Scene("Ground/Bridges")?.Transform;
        if (bridges == null) return;
        foreach (var child in bridges.Children) child.Position -= new Vector3(0f, 400f, 0f);
    }

    /// <summary>
    /// Plays each stone's start once and queues its loop behind it. The object named "TolvaStones"
    /// has its own pair of animations, and all the others use the small stones' pair.
    /// </summary>
    public void StartStones()
    {
        var stones = Scene("Stones");
        if (stones == null) return;
        foreach (var stone in stones.GetComponentsInChildren<SkeletonAnimation>())
        {
            bool big = stone.GameObject.Name == "TolvaStones";
            stone.AnimationState.SetAnimation(0, big ? "stone start" : "small stone start", false);
            stone.AnimationState.AddAnimation(0, big ? "stone loop" : "small stone loop", true, 0f);
        }
    }

    // ---- the text panels ----------------------------------------------------------------------

    public void EndPhase1()
    {
        int n = textNumber++;
        switch (n)
        {
            case 0:
                tolvaGodSkeleton?.AnimationState.SetAnimation(0, "tolvakavel summon", false);
                Ui("TerminalTextPanel1")?.GameObject.SetActive(false);
                break;
            case 1:
                Ui("TerminalTextPanel2")?.GameObject.SetActive(false);
                if (GM.Current is { } gm)
                {
                    // Zooms out to one and a half times the game's camera size over six seconds,
                    // while EndIntro plays beside it.
                    float size = gm.getCameraSize();
                    Tween.Value(this, size, size * 1.5f, 6f, OrtographicSize);
                }
                StartRoutine(EndIntro());
                break;
            default:
                Ui("TerminalTextPanel3/Panel/Text")?.GameObject.SetActive(false);
                StartRoutine(CreditsRoutine());
                break;
        }
    }

    void ShowPanel(string panel)
    {
        var shown = Ui(panel);
        if (shown == null) return;
        // The panel is switched on before its text is localized. A panel without a localized text
        // is still shown.
        shown.GameObject.SetActive(true);
        shown.Find("Panel/Text")?.GetComponent<LocalizedText>()?.Localize();
    }

    // ---- the intro ----------------------------------------------------------------------------

    public IEnumerator IntroRoutine()
    {
        introTitle?.GameObject.SetActive(true);
        introText?.GameObject.SetActive(true);
        TweenIntroTextAlpha(0f);
        yield return WaitForSeconds.Of(1.5f);
        Tween.Value(this, 0f, 1f, 2f, TweenIntroTextAlpha);
        yield return WaitForSeconds.Of(10f);
        Tween.Value(this, 1f, 0f, 2f, TweenIntroTextAlpha);
        yield return WaitForSeconds.Of(1f);

        var target = PivotalPoint("Camera_1");
        MoveParallaxPlanesIntro(cameraMovementTimeIntro, 0.7f, target, cameraStartPosition.Y);
        if (MainCamera?.GameObject is { } camera)
            Tween.MoveXY(camera, new Vector2(target.X, target.Y), cameraMovementTimeIntro).Delay(0.7f).Ease(Ease.InOutSine);
        // Covers the 0.7 second delay as well as the flight: with the default time, 7 seconds of
        // waiting for 6.7 of movement.
        yield return WaitForSeconds.Of(cameraMovementTimeIntro + 1f);
        yield return WaitForSeconds.Of(1f);

        Utils.FSound("intro player teleport animation");
        player?.SetActive(true);
        if (playerSkeleton != null)
        {
            playerSkeleton.AnimationState.SetAnimation(0, "cutscene start intro", false);
            playerSkeleton.AnimationState.AddAnimation(0, "cutscene stand up", false, 0f);
            playerSkeleton.AnimationState.AddAnimation(0, "cutscene idle 1 loop", true, 0f);
        }
        yield return WaitForSeconds.Of(4f);

        StartStones();
        // Stays 0 when the god is missing, so the wait below does not hold up the panel.
        float before = 0f;
        if (tolvaGodSkeleton != null)
        {
            tolvaGodSkeleton.AnimationState.SetAnimation(0, "before intro", false);
            before = tolvaGodSkeleton.AnimationState.GetDuration("before intro");
        }
        yield return WaitForSeconds.Of(before);

        if (tolvaGodSkeleton != null)
        {
            // The head moves on track 1 while the talking plays on track 0, so neither animation
            // replaces the other.
            tolvaGodSkeleton.AnimationState.SetAnimation(1, "head moving loop", true);
            tolvaGodSkeleton.AnimationState.SetAnimation(0, "intro talking 1", false);
        }
        ShowPanel("TerminalTextPanel1");
        Utils.FVOStart("intro 1");
    }

    /// <summary>
    /// Reacts to the names that the hero's animations send out; names not listed here do nothing.
    /// </summary>
    public void PlayerIntroEvent(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "kavel off":
                tolvakavelSkeleton?.AnimationState.SetAnimation(0, "collapse2", false);
                break;
            case "black background off":
                // The screen is the one that TolvakavelEvent found at "black screen on". Before
                // that event the field is null and nothing fades. The fade stops at an alpha of
                // 0.1.
                if (blackScreen?.GetComponent<SpriteRenderer>() is { } black)
                    Tween.Color(black, () => black.Color, new Vector4(1f, 1f, 1f, 0.1f), 0.1f, c => black.Color = c);
                break;
            case "blink shader on":
                Blink();
                break;
            case "tolvakavel title":
                var titleAnimation = Scene("Actors/TitleAnimation");
                titleAnimation?.SetActive(true);
                titleAnimation?.GetComponent<SkeletonAnimation>()?.AnimationState.SetAnimation(0, "intro title start", false);
                break;
            case "intro title appears":
                Utils.FSound("intro title appears");
                break;
        }
    }

    public void TolvaGodIntroEvents(TrackEntry entry, SkeletonEvent e)
    {
        switch (e.Name)
        {
            case "tolvagod appears intro":
                Utils.FSound("intro tolvagod appears");
                break;
            case "tolvakavel summon now":
                Utils.FSound("intro face big laser");
                CameraShake(3.5f, 17);
                if (tolvakavelSkeleton != null)
                {
                    tolvakavelSkeleton.GameObject.SetActive(true);
                    // The end of this animation is what starts SummonKavel, through
                    // TolvakavelComplete; the two names must stay the same.
                    tolvakavelSkeleton.AnimationState.SetAnimation(0, "tolvakavel intro now", false);
                }
                break;
            case "intro eyes flashing":
                Utils.FSound("intro eyes flashing");
                break;
        }
    }

    public void TolvakavelEvent(TrackEntry entry, SkeletonEvent e)
    {
        var particles = tolvakavelSkeleton?.Transform.FindChild("TolvakavelRayParticles");
        switch (e.Name)
        {
            case "tolvakavel ray particles on" or "tolvakavel in ground particles on":
                particles?.GetComponent<ParticleSystem>()?.Play();
                break;
            case "tolvakavel ray particles off":
                particles?.GameObject.SetActive(false);
                break;
            case "black screen on":
                // Looked up when the event comes and kept in the field, because the hero's "black
                // background off" event fades the same screen later.
                blackScreen = Transform.FindChild("BlackScreen")?.GameObject;
                if (blackScreen?.GetComponent<SpriteRenderer>() is { } black)
                {
                    blackScreen.SetActive(true);
                    Tween.Color(black, () => black.Color, new Vector4(1f, 1f, 1f, 1f), 1f, c => black.Color = c);
                }
                break;
        }
    }

    /// <summary>
    /// Handles two animations by name: the finished arrival starts the summoning, and a finished
    /// round of the glow clears track 1 once endGlow is set. Until then the glow keeps looping.
    /// </summary>
    public void TolvakavelComplete(TrackEntry entry)
    {
        if (entry.Name == "tolvakavel intro now") StartRoutine(SummonKavel());
        else if (entry.Name == "glow" && endGlow) tolvakavelSkeleton?.AnimationState.ClearTrack(1);
    }

    /// <summary>
    /// Brings the weapon to the hero's hand and opens the second panel. Without the hero's object,
    /// his skeleton or the weapon it ends before that panel, so EndPhase1 gets no call from it.
    /// </summary>
    public IEnumerator SummonKavel()
    {
        if (player == null || playerSkeleton == null || tolvakavelSkeleton == null) yield break;
        // Read once before the hero flies, so the weapon later heads for this fixed point and not
        // for the moving hand.
        var hand = player.Transform.FindChild("KavelPosition")?.Position ?? player.Transform.Position;
        var state = playerSkeleton.AnimationState;
        state.SetAnimation(0, "cutscene flying", false);
        yield return WaitForSeconds.Of(state.GetDuration("cutscene flying"));

        state.SetAnimation(0, "cutscene kavel rising", false);
        float rising = state.GetDuration("cutscene kavel rising");
        // Rises to the world height of -120, not by that amount, and takes exactly as long as the
        // hero's animation.
        Tween.MoveY(tolvakavelSkeleton.GameObject, -120f, rising).Ease(Ease.InSine);
        Utils.FSound("intro tolvakavel moves up");
        tolvakavelSkeleton.AnimationState.SetAnimation(1, "glow", true);
        CameraShake(3.5f, 35);
        yield return WaitForSeconds.Of(rising + 0.5f);

        state.SetAnimation(0, "cutscene kavel summon", false);
        yield return WaitForSeconds.Of(0.6f);
        Tween.Move(tolvakavelSkeleton.GameObject, hand, 0.4f).Ease(Ease.InOutSine);
        Utils.FSound("intro tolvakavel moves to player");
        yield return WaitForSeconds.Of(0.4f);

        endGlow = true;
        // Attached only after the 0.4 second move is over and with its world position kept, so it
        // does not jump and from then on follows the hero's animation.
        if (player.Transform.Find("KavelFollower/AdditionalKavelFollower") is { } follower) tolvakavelSkeleton.Transform.SetParent(follower, true);
        yield return WaitForSeconds.Of(state.GetDuration("cutscene kavel summon") - 0.4f);

        state.SetAnimation(0, "cutscene idle 2 loop", true);
        tolvaGodSkeleton?.AnimationState.SetAnimation(0, "intro talking 2", false);
        ShowPanel("TerminalTextPanel2");
        Utils.FVOStart("intro 2");
    }

    /// <summary>
    /// Waits out the first farewell animation, then gives the second one a single second before
    /// ToNextScene adds its own second.
    /// </summary>
    public IEnumerator EndIntro()
    {
        if (story == 1 && playerSkeleton != null)
        {
            playerSkeleton.AnimationState.SetAnimation(0, "cutscene kavel off", false);
            yield return WaitForSeconds.Of(playerSkeleton.AnimationState.GetDuration("cutscene kavel off"));
            playerSkeleton.AnimationState.SetAnimation(0, "cutscene end", false);
            Utils.FSound("intro player teleport animation out");
        }
        yield return WaitForSeconds.Of(1f);
        StartRoutine(ToNextScene());
    }

    /// <summary>
    /// Silences the voices and the loop, waits a second and then chooses by story: 2 and 3 go to
    /// the rating step, values other than 1 to the menu, and 1 into the game. A plus slot has its
    /// story moved on to 2 and opens the map; a normal slot opens the first level and is not
    /// changed here.
    /// </summary>
    public IEnumerator ToNextScene()
    {
        // Holding the skip on, or skipping as the roll ends, must not leave the scene twice.
        if (leaving) yield break;
        leaving = true;
        Utils.FVOStop("intro 1");
        Utils.FVOStop("intro 2");
        Utils.FVOStop("outro 1");
        Utils.FSoundLoopStop("intro noise sweep loop");
        yield return WaitForSeconds.Of(1f);
        if (story is 2 or 3)
        {
            ReviewGame();
            yield break;
        }
        if (story != 1)
        {
            LoadMenuScene();
            yield break;
        }
        var slot = Slot;
        if (slot.isPlus)
        {
            slot.storyPlus = 2;
            // Saved at once: a player who quits on the map would otherwise meet the intro again.
            SaveGame.SlotSave(slot.slot);
            Load("Map");
        }
        else Load("Level_1.1");
    }

    /// <summary>
    /// Logs and stays in the scene when there is no loading screen. A found Loading proves that
    /// loadBackground is set, which is what the null-forgiving mark below relies on.
    /// </summary>
    void Load(string scene)
    {
        var loading = loadBackground?.GetComponent<Loading>();
        if (loading == null)
        {
            Log.Error("The story scene has no loading screen to leave through");
            return;
        }
        loadBackground!.SetActive(true);
        loading.LoadScene(scene);
    }

    public void LoadMenuScene() => Load("Menu");

    /// <summary>
    /// Goes straight to the menu when there is no popup, on a television, or when the stored answer
    /// is anything but "no". A preference that was never written reads as "no", so the prompt is
    /// shown then.
    /// </summary>
    public void ReviewGame()
    {
        var rate = loadBackground?.Transform.Root.FindChild("RatePopup")?.GetComponent<RatePopup>();
        if (rate == null || Quill.QuillNewsManager.Instance.m_IsTV || Prefs.GetString(RatePopup.ReviewPostedPref, "no") != "no")
        {
            LoadMenuScene();
            return;
        }
        // Slows the scene almost to a stop behind the prompt. A wait in game time would take a
        // thousand times as long, and the prompt is started with a delay of 0.
        Time.TimeScale = 0.001f;
        // The prompt's object is hidden until it shows, so the director runs its wait.
        StartRoutine(rate.ShowCustomRatePopup(GameObject, 0f));
    }


    // ---- the outro ----------------------------------------------------------------------------

    /// <summary>The camera and the parallax planes fly together to a pivotal point.</summary>
    void FlyCamera(Vector3 target, float duration, float delay)
    {
        MoveParallaxPlanesIntro(duration, delay, target, cameraStartPosition.Y);
        if (MainCamera?.GameObject is { } camera)
            Tween.MoveXY(camera, new Vector2(target.X, target.Y), duration).Delay(delay).Ease(Ease.InOutSine);
    }

    /// <summary>
    /// Walks the hero to the gate, opens it and plays the transformation. It ends with the last
    /// camera flight still to come; the god's finished "outro" then opens the third panel through
    /// TolvagodOutroComplete.
    /// </summary>
    public IEnumerator OutroRoutine()
    {
        yield return WaitForSeconds.Of(1f);
        player?.SetActive(true);
        playerSkeleton?.AnimationState.SetAnimation(0, "cutscene start outro", false);
        Utils.FSound("intro player teleport animation");
        yield return WaitForSeconds.Of(2f);

        if (bridges != null)
        {
            int k = 0;
            // Each block starts half a second after the one before: the third has a delay of 3
            // seconds and lands at 5.5.
            foreach (var bridge in bridges.Children) MoveBridge(bridge, 2f + 0.5f * k++, false);
        }
        FlyCamera(PivotalPoint("Camera_3"), 11f, 0.7f);
        if (player != null) Tween.MoveX(player, PivotalPoint("Player_2").X, 12f);
        if (playerSkeleton != null)
        {
            playerSkeleton.TimeScale = 1f;
            var state = playerSkeleton.AnimationState;
            state.SetAnimation(0, "before running idle", false);
            state.AddAnimation(0, "running", true, 0f);
            // Running loops, so it is this queued delay of 10.6 seconds that brings the hero to a
            // halt, near the end of his 12 second move.
            state.AddAnimation(0, "after running idle", false, 10.6f);
        }
        yield return WaitForSeconds.Of(14f);

        // Swaps the walking hero for the one that belongs to the gate, whose animations carry the
        // rest of the outro.
        player?.SetActive(false);
        playerOutroSkeleton?.GameObject.SetActive(true);
        float gateTime = 0f;
        if (gateOutroSkeleton != null)
        {
            gateTime = gateOutroSkeleton.AnimationState.GetDuration("open gate animation");
            gateOutroSkeleton.AnimationState.SetAnimation(0, "open gate animation", false);
        }
        yield return WaitForSeconds.Of(13f);

        FlyCamera(PivotalPoint("Camera_4"), 6f, 0f);
        // Waits for what is left of the gate's animation after the 13 seconds above: 7 seconds for
        // a gate of 20, and none for a shorter or missing gate.
        yield return WaitForSeconds.Of(Math.Max(0f, gateTime - 13f));

        playerOutroSkeleton?.AnimationState.SetAnimation(0, "outro", false);
        if (tolvaGodOutroSkeleton != null)
        {
            tolvaGodOutroSkeleton.GameObject.SetActive(true);
            tolvaGodOutroSkeleton.AnimationState.SetAnimation(0, "outro", false);
        }
        FlyCamera(PivotalPoint("Camera_5"), 6f, 6f);
    }

    /// <summary>One ground block rises from below and lands with a shake and a thud.</summary>
    public void MoveBridge(Transform bridge, float delay, bool withLower)
    {
        _ = withLower;
        // The target is worked out from the height at the time of the call, so the block must
        // still be down and not already rising. The shake below touches only X and does not
        // disturb the climb.
        Tween.MoveY(bridge.GameObject, bridge.Position.Y + 400f, 2.5f).Delay(delay);
        Tween.MoveBy(bridge.GameObject, new Vector3(2f, 0f, 0f), 0.11f).Ease(Ease.Shake).Loops(17).Delay(delay);
        // The thud comes as the 2.5 second climb ends, so this number must follow the climb's
        // length.
        StartRoutine(PlayBridgeSound(delay + 2.5f));
    }

    public IEnumerator PlayBridgeSound(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        Utils.FSound("outro ground blocks");
    }

    /// <summary>
    /// Event names double as sound names here, except for the shake, which counts only while the
    /// gate is playing its opening animation.
    /// </summary>
    public void OutroGateEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "outro screenshake now") Utils.FSound(e.Name);
        else if (gateOutroSkeleton?.AnimationState.GetCurrent(0)?.Name == "open gate animation") CameraShake(3f, 55);
    }

    public void PlayerOutroEvent(TrackEntry entry, SkeletonEvent e)
    {
        var hero = playerOutroSkeleton?.Transform;
        switch (e.Name)
        {
            case "player transformation particles on":
                Utils.FSound("outro head transformation");
                hero?.Find("PowerFollower/PowerParticles")?.GetComponent<ParticleSystem>()?.Play();
                break;
            case "player transformation particles off":
                hero?.Find("PowerFollower/PowerParticles")?.GetComponent<ParticleSystem>()?.Stop();
                break;
            case "outro screenshake now":
                CameraShake(3.5f, 17);
                break;
            case "blink shader on":
                Blink();
                break;
            case "tolvakavel ray particles on":
                if (hero?.FindChild("PlayerTransformationRayParticles") is { } rays)
                {
                    rays.GameObject.SetActive(true);
                    rays.GetComponent<ParticleSystem>()?.Play();
                }
                break;
            case "tolvakavel ray particles off":
                hero?.FindChild("PlayerTransformationRayParticles")?.GameObject.SetActive(false);
                break;
            // Events without a case of their own are played as sounds by their name, so a new
            // animation event needs a case if it is not meant as a sound.
            default:
                Utils.FSound(e.Name);
                break;
        }
    }

    public void TolvaGodOutroEvents(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name != "start disappearing") Utils.FSound(e.Name);
    }

    /// <summary>
    /// Only the end of "outro" counts. The talking animation started below also reports its end,
    /// and without this test it would open the panel again.
    /// </summary>
    public void TolvagodOutroComplete(TrackEntry entry)
    {
        if (entry.Name != "outro") return;
        ShowPanel("TerminalTextPanel3");
        Utils.FVOStart("outro 1");
        tolvaGodOutroSkeleton?.AnimationState.SetAnimation(0, "outro talking 1", false);
    }

    // ---- the credits --------------------------------------------------------------------------

    public IEnumerator CreditsRoutine()
    {
        if (MusicManager.Instance is { } music) music.StartRoutine(music.TweenCreditsMusic());
        yield return WaitForSeconds.Of(5.5f);
        Ui("Credits")?.GameObject.SetActive(true);
        Ui("Credits/DasEnd")?.GameObject.SetActive(true);
    }

    /// <summary>
    /// In order of appearance after "Credits/DasEnd", which CreditsRoutine shows. The length also
    /// decides when the roll starts, so a panel added here moves the roll back by one.
    /// </summary>
    static readonly string[] CreditPanels =
        ["Credits/Danke", "Credits/GameBy", "Credits/DasProgramming", "Credits/DasArt", "Credits/DasMusic", "Credits/DasSound", "Credits/DasMobilePublishing"];

    /// <summary>Each credits panel's animation ends with this, and the next panel follows.</summary>
    public void EndMessage() => StartRoutine(ActivateNext());

    /// <summary>
    /// With seven panels, calls 1 to 7 show them in turn, call 8 starts the roll that Update moves,
    /// and later calls show nothing more. Earlier panels are not switched off here.
    /// </summary>
    public IEnumerator ActivateNext()
    {
        yield return WaitForEndOfFrame.Instance;
        int n = ++creditIndex;
        if (n <= CreditPanels.Length) Ui(CreditPanels[n - 1])?.GameObject.SetActive(true);
        else if (n == CreditPanels.Length + 1 && creditsTransform != null)
        {
            creditsTransform.GameObject.SetActive(true);
            creditsEnabled = true;
        }
    }

    public void ActivateCreditsTerminalText() => Ui("Credits/CreditsTextTermianal")?.GameObject.SetActive(true);
}
