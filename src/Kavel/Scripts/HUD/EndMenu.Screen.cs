/*
 * Plays the end screen as a chain of routines: EndScreenRoutine1 brings up the panels, digits and
 * rows, the StyleRatio row starts EndScreenRoutine2 for the artifacts, that starts MedalsRoutine,
 * and StopPointsCounting ends the chain by letting StopDigits enable the buttons.
 * FindScreenElements has to fill the fields first, then MakeFinalCopy has to clone the screen
 * before the animation moves, scales or reparents its elements. A skip cancels no routine: it sets
 * the skipped flag, which they test after their waits, and points the button fields at the clone.
 * Update handles the skip key, then navigation between the buttons.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the end screen's presentation. The level name, seven rolling digits, the six rows one
// after another with the style count over the achievements, the artifacts, the objectives with their
// medals and a voice line, the digits stopping from right to left and the highscore banner; then the
// "Restart" and "Map" buttons. Any key before the digits start to stop skips to a filled copy of the
// screen in its final layout. Nothing here is saved: the results were stored before the first step.
public sealed partial class EndMenu
{
    /// <summary>
    /// Seconds. A plain row takes 0.1 + 0.3 + 0.1 + 0.2 = 0.7 s in ShowStat, while rows start 0.6 s
    /// apart, so the end of one overlaps the start of the next. StatWaitTime counts from the
    /// label's start and must stay above StatShowDelay, which is subtracted from it.
    /// </summary>
    const float StatShowTime = 0.2f, StatShowDelay = 0.1f, StatWaitTime = 0.4f, StatMoveTime = 0.2f, StyleStep = 0.14f;

    public GameObject? endBackground, newEndBackground, loadBackground;
    public GameObject? mainPanel, levelPanel, statsPanel, stats, achievementRect, artifactPanel, medals, objectives, points, highscore, opinions;
    public GameObject? artifact1, artifact2, artifact3;
    public Vector3 artifactMiddlePosition, artifactNameMiddlePosition;
    public GameObject? labelMiddleRect, valueMiddleRect;
    public EndScreenPoints? n0, n1, n2, n3, n4, n5, n6;
    /// <summary>
    /// These point at the animated screen's buttons until Skip replaces them with the clone's, so
    /// code that runs after a wait should read the fields again rather than keep an old reference.
    /// </summary>
    public Button? restartButton, mapButton;
    public EventSystem? eventSystem;
    /// <summary>The show curve: every element that grows in follows it.</summary>
    public KeyCurve textShowTween = new(new Keyframe(0f, 0f, 0f, 3.2f), new Keyframe(0.7f, 1.1f), new Keyframe(1f, 1f));
    /// <summary>
    /// Set by Skip. The running routines are not stopped, so a new step added after a wait has to
    /// test this first, or it would animate and start further steps behind the clone.
    /// </summary>
    public bool skipped;
    /// <summary>
    /// Set when the digits begin to stop; from then on Update ignores the skip key, and the
    /// animated screen's own buttons are the ones enabled.
    /// </summary>
    public bool unSkippable;

    [NotCopied] bool buttonsEnabled;

    /// <summary>The buttons are up (once, by the skip or when the last digit stops).</summary>
    public bool ButtonsEnabled => buttonsEnabled;

    void FindScreenElements(GameObject background)
    {
        // Names are looked up among the direct children of the background. One that is missing
        // leaves its field null, and the later steps pass over null elements, so a screen without
        // some part still plays the rest.
        var t = background.Transform;
        GameObject? Child(string name) => t.FindChild(name)?.GameObject;
        mainPanel = Child("MainPanel");
        levelPanel = Child("LevelPanel");
        statsPanel = Child("StatsPanel");
        stats = Child("Stats");
        achievementRect = Child("Achievement");
        artifactPanel = Child("ArtifactPanel");
        medals = Child("Medals");
        objectives = Child("Objectives");
        points = Child("Points");
        highscore = Child("Highscore");
        opinions = Child("Opinions");
        artifact1 = artifactPanel?.Transform.FindChild("Artifact1")?.GameObject;
        artifact2 = artifactPanel?.Transform.FindChild("Artifact2")?.GameObject;
        artifact3 = artifactPanel?.Transform.FindChild("Artifact3")?.GameObject;
        // The middle positions are local to the artifact panel. ShowArtifact assigns them as local
        // positions, so they only fit elements whose parent is that panel or one laid out like it.
        artifactMiddlePosition = artifactPanel?.Transform.FindChild("ArtifactMiddle")?.LocalPosition ?? Vector3.Zero;
        artifactNameMiddlePosition = artifactPanel?.Transform.FindChild("ArtifactMiddleName")?.LocalPosition ?? Vector3.Zero;
        labelMiddleRect = stats?.Transform.FindChild("LabelMiddle")?.GameObject;
        valueMiddleRect = stats?.Transform.FindChild("ValueMiddle")?.GameObject;
        var digits = new EndScreenPoints?[7];
        // Index i holds the child named "n" plus i, and StopDigits relies on this order when it
        // walks from index 6 down to 0.
        for (int i = 0; i < 7; i++) digits[i] = points?.Transform.FindChild("n" + i.ToString(CultureInfo.InvariantCulture))?.GameObject.GetComponent<EndScreenPoints>();
        (n0, n1, n2, n3, n4, n5, n6) = (digits[0], digits[1], digits[2], digits[3], digits[4], digits[5], digits[6]);
        restartButton = Child("RestartButton")?.GetComponent<Button>();
        mapButton = Child("MapButton")?.GetComponent<Button>();
        // The loading screen is searched under this object's own transform, not under the
        // background that Skip switches off.
        loadBackground = Transform.FindChild("Loading")?.GameObject;
        eventSystem = GameObject.Find("EventSystem")?.GetComponent<EventSystem>();
    }

    /// <summary>The filled screen, copied hidden: a skip shows it in its final layout at once.</summary>
    void MakeFinalCopy()
    {
        if (endBackground is null) return;
        // The clone has to be taken while the elements still have their own scales, places and
        // parents, because the routines set scales to zero and move artifacts to another panel.
        // The results must already be written into the texts too, since Skip only switches
        // elements on and fills in no text.
        newEndBackground = Instantiate(endBackground, endBackground.Transform.Parent);
        newEndBackground.Name = "Background";
        newEndBackground.SetActive(false);
        // The listeners are added after the cloning and go to the animated screen's buttons; Skip
        // binds the clone's buttons itself.
        restartButton?.OnClick.AddListener(() => StartRoutine(OnClickButton("Restart")));
        mapButton?.OnClick.AddListener(() => StartRoutine(OnClickButton("Map")));
    }

    EndScreenPoints?[] Digits => [n0, n1, n2, n3, n4, n5, n6];

    public void FSound(string name)
    {
        // Silences the routines that are still running out after a skip, so a step may ask for a
        // sound right after a wait without testing the flag itself.
        if (!skipped) Utils.FSound(name);
    }

    public void FVO(string name)
    {
        if (!skipped) Utils.FVO(name);
    }

    // ---- the main sequence ------------------------------------------------------------------

    IEnumerator EndScreenRoutine1()
    {
        // Without a background nothing plays. Otherwise the first row starts after 0.25 + 0.4 +
        // 0.6 = 1.25 s.
        if (endBackground is null) yield break;
        if (!skipped)
        {
            FSound("show endscreen");
            foreach (var part in (GameObject?[])[endBackground, mainPanel, artifactPanel, statsPanel]) part?.SetActive(true);
        }
        yield return WaitForSeconds.Of(0.25f);
        if (!skipped)
        {
            FSound("show level name");
            levelPanel?.SetActive(true);
            GrowIn(levelPanel?.Transform.FindChild("LevelName")?.GameObject, 0.4f, 0f);
            GrowIn(levelPanel?.Transform.FindChild("LevelCompleted")?.GameObject, 0.4f, 0.2f);
        }
        yield return WaitForSeconds.Of(0.4f);
        if (skipped) yield break;
        points?.SetActive(true);
        foreach (var digit in Digits)
        {
            if (digit is null) continue;
            // The digits roll from here until StopDigits or Skip calls Stop on them, so they keep
            // turning through the rows, artifacts and medals.
            digit.isCounting = true;
            GrowIn(digit.GameObject, 0.5f, 0.2f);
        }
        stats?.SetActive(true);
        yield return WaitForSeconds.Of(0.6f);
        foreach (var row in StatRows)
        {
            if (skipped) yield break;
            // The row runs as its own routine and is not waited for; only the fixed 0.6 s
            // separates the rows. The loop does not start the artifacts: ShowStat does that when
            // the StyleRatio row has finished, however long its count takes.
            StartRoutine(ShowStat(row));
            yield return WaitForSeconds.Of(0.6f);
        }
    }

    /// <summary>Shows <paramref name="element"/> from nothing to its own scale along the show curve.</summary>
    void GrowIn(GameObject? element, float seconds, float delay, float factor = 1f)
    {
        if (element is null) return;
        element.SetActive(true);
        // The element's scale is read before it is set to zero and becomes the tween's target.
        // Calling this again before the element has grown back would take the shrunken scale as
        // its own, and a zero scale would keep it invisible. During the delay the element is
        // active but has no size.
        var own = element.Transform.LocalScale;
        element.Transform.LocalScale = Vector3.Zero;
        Tween.Scale(element, own * factor, seconds).Ease(textShowTween).Delay(delay);
    }

    /// <summary>One row: its label and value grow in the middle, then fly to their places in the row.</summary>
    IEnumerator ShowStat(string statName)
    {
        var row = stats?.Transform.FindChild(statName)?.GameObject;
        if (row is null || labelMiddleRect is null || valueMiddleRect is null || stats is null) yield break;
        row.SetActive(true);
        var rowLabel = row.Transform.FindChild("Label")?.GameObject;
        var rowValue = row.Transform.FindChild("Value")?.GameObject;
        // The row's own label and value stay hidden while the copies stand in for them, and come
        // back when the copies have landed. They already hold the final text, which MiddleCopy
        // reads from them.
        rowLabel?.SetActive(false);
        rowValue?.SetActive(false);

        var label = MiddleCopy(labelMiddleRect, rowLabel);
        var value = MiddleCopy(valueMiddleRect, rowValue);
        Tween.Scale(label, labelMiddleRect.Transform.LocalScale, StatShowTime).Ease(textShowTween);
        FSound("show stat label");
        yield return WaitForSeconds.Of(StatShowDelay);
        if (skipped) yield break;

        Tween.Scale(value, valueMiddleRect.Transform.LocalScale, StatShowTime).Ease(textShowTween);
        FSound("show stat value");
        // Under the row the copy has the same parent as the row's label or value, so FlyTo can use
        // the target's local scale directly. Keeping the world position leaves the copy in the
        // middle until it flies.
        label.Transform.SetParent(row.Transform, worldPositionStays: true);
        value.Transform.SetParent(row.Transform, worldPositionStays: true);
        float wait = StatWaitTime;
        bool style = statName == "StyleRatio";
        if (style)
        {
            StartRoutine(ShowStyle(value, StyleStep));
            // Holds the row in the middle until the count is over. With 5 achievements the wait is
            // 0.4 + 7 * 0.14 = 1.38 s from the label's start; ShowStyle starts at 0.1 s and ends 6
            // * 0.14 = 0.84 s later, at 0.94 s, which leaves 0.44 s to read the result.
            wait += (achievements.Count + 2) * StyleStep;
        }
        yield return WaitForSeconds.Of(wait - StatShowDelay);
        if (skipped) yield break;

        FSound("move stat label");
        FlyTo(label, rowLabel);
        yield return WaitForSeconds.Of(0.1f);
        if (skipped) yield break;
        FSound("move stat value");
        FlyTo(value, rowValue);
        yield return WaitForSeconds.Of(0.2f);
        if (skipped) yield break;
        rowLabel?.SetActive(true);
        rowValue?.SetActive(true);
        // Only this row carries the sequence on to the artifacts, and so to the medals and the
        // buttons. Removing or renaming it would break the chain here.
        if (style) StartRoutine(EndScreenRoutine2());
    }

    /// <summary>A copy of a middle template under "Stats", at scale zero, reading what the row's element reads.</summary>
    GameObject MiddleCopy(GameObject template, GameObject? rowElement)
    {
        // ShowStat has checked that stats is not null before it calls this. If either side has no
        // text component, the copy keeps the template's own text.
        var copy = Instantiate(template, stats!.Transform);
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.SetActive(true);
        if (copy.GetComponent<TextGraphic>() is { } text && rowElement?.GetComponent<TextGraphic>() is { } source) text.Text = source.Text;
        copy.Transform.LocalScale = Vector3.Zero;
        return copy;
    }

    /// <summary>Moves and sizes a copy onto its row element while its text fades away.</summary>
    void FlyTo(GameObject copy, GameObject? target)
    {
        if (target is null) return;
        var corners = new Vector3[4];
        // The target must have a RectTransform. Corners 0 and 2 lie opposite each other, so their
        // mean is the centre wherever the pivot is: (0, 0) and (10, 4) give (5, 2).
        target.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        Tween.Move(copy, centre, StatMoveTime).Ease(Ease.InQuart);
        Tween.Scale(copy, target.Transform.LocalScale, StatMoveTime).Ease(Ease.InQuart);
        if (copy.GetComponent<TextGraphic>() is { } text)
            Tween.Alpha(text, 0f, 0.85f * StatMoveTime).Ease(Ease.InExpo);
    }

    /// <summary>The style ratio counts up over the obtained achievements, each named as it adds its share.</summary>
    IEnumerator ShowStyle(GameObject value, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        var text = value.GetComponent<TextGraphic>();
        if (text is not null) text.Text = "0%";
        const float pulse = 0.05f;
        if (achievements.Count == 0) yield break;
        // Equal shares that add up to the whole ratio; the early exit above keeps an empty list
        // from dividing by zero. Only the flying copy's text changes, so the row's own value keeps
        // its final text.
        float step = (AM.Instance?.StyleRatio() ?? 0f) / achievements.Count;
        float shown = 0f;
        var own = value.Transform.LocalScale;
        foreach (var name in achievements)
        {
            yield return WaitForSeconds.Of(delay);
            if (skipped) yield break;
            ShowAchievement(name);
            shown += step;
            // The sum stays unrounded and only the text is rounded, so errors do not pile up. A
            // ratio of 50 over 4 achievements steps by 12.5 and reads 12%, 25%, 38%, 50%, because
            // halves go to the even number.
            if (text is not null) text.Text = MathF.Round(shown, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";
            Tween.Scale(value, own * 1.25f, pulse).Ease(Ease.OutSine);
            Tween.Scale(value, own, pulse).Ease(Ease.InSine).Delay(pulse);
        }
    }

    /// <summary>An achievement's name flashes over the rows and rises away.</summary>
    public void ShowAchievement(string achievementName)
    {
        if (achievementRect is null || stats is null) return;
        FSound("show achievement name");
        // A fresh copy for each name lets names overlap: the next one comes after 0.14 s, while
        // this one is still rising until 0.25 s. The copy is destroyed after its tweens have
        // ended.
        var copy = Instantiate(achievementRect, stats.Transform, worldPositionStays: true);
        copy.SetActive(true);
        GrowIn(copy, 0.1f, 0f);
        if (copy.GetComponent<TextGraphic>() is { } text)
        {
            text.Text = Utils.LocalizedCombo(achievementName).ToUpperInvariant();
            Tween.Alpha(text, 0f, 0.13f).Delay(0.1f).Ease(Ease.InExpo);
        }
        Tween.MoveLocalBy(copy, new Vector3(0f, 100f, 0f), 0.15f).Delay(0.1f).Ease(Ease.InQuint);
        Destroy(copy, 1f);
    }

    // ---- artifacts --------------------------------------------------------------------------

    IEnumerator EndScreenRoutine2()
    {
        if (skipped) yield break;
        var places = (GameObject?[])[artifact1, artifact2, artifact3];
        foreach (var place in places) place?.SetActive(false);
        yield return WaitForSeconds.Of(0.2f);
        if (skipped) yield break;
        endBackground?.Transform.FindChild("ArtifactPanelFront")?.GameObject.SetActive(true);
        // Runs from the highest used place down, so with 2 artifacts the second place is shown
        // first and the first place last. More than 3 artifacts are cut to the 3 places, and with
        // none the medals follow at once.
        for (int i = Math.Min(3, artifacts.Count) - 1; i >= 0; i--)
        {
            if (places[i] is { } place) StartRoutine(ShowArtifact(place));
            yield return WaitForSeconds.Of(1f);
            if (skipped) yield break;
        }
        StartRoutine(MedalsRoutine());
    }

    /// <summary>An artifact grows large in the middle of its panel, then settles into its place.</summary>
    IEnumerator ShowArtifact(GameObject artifact)
    {
        artifact.SetActive(true);
        var name = artifact.Transform.FindChild("Name")?.GameObject;
        // The name leaves the artifact so that the two can be scaled and moved separately. This
        // has to come before its place and scale are read below, because those must be relative to
        // the panel, not to the artifact.
        if (name is not null && artifactPanel is not null) name.Transform.SetParent(artifactPanel.Transform, worldPositionStays: true);
        var (artifactPlace, artifactScale) = (artifact.Transform.LocalPosition, artifact.Transform.LocalScale);
        var (namePlace, nameScale) = (name?.Transform.LocalPosition ?? Vector3.Zero, name?.Transform.LocalScale ?? Vector3.One);
        artifact.Transform.LocalPosition = artifactMiddlePosition;
        artifact.Transform.LocalScale = Vector3.Zero;
        if (name is not null)
        {
            name.Transform.LocalPosition = artifactNameMiddlePosition;
            name.Transform.LocalScale = Vector3.Zero;
        }
        FSound("show artifact");
        var front = endBackground?.Transform.FindChild("ArtifactPanelFront");
        // Under the front panel the places keep their local positions, which the two panels share.
        if (front is not null)
        {
            artifact.Transform.SetParent(front, worldPositionStays: false);
            name?.Transform.SetParent(front, worldPositionStays: false);
        }
        Tween.Scale(artifact, artifactScale * 1.2f, 0.3f).Ease(textShowTween);
        if (name is not null) Tween.Scale(name, nameScale * 1.4f, 0.3f).Ease(textShowTween).Delay(0.07f);
        yield return WaitForSeconds.Of(0.8f);
        if (skipped) yield break;
        FSound("move artifact");
        Tween.Scale(artifact, artifactScale, 0.2f).Ease(Ease.InOutQuart);
        Tween.MoveLocal(artifact, artifactPlace, 0.2f).Ease(Ease.InOutQuart);
        if (name is null) yield break;
        Tween.Scale(name, nameScale, 0.2f).Ease(Ease.InOutQuart).Delay(0.07f);
        Tween.MoveLocal(name, namePlace, 0.2f).Ease(Ease.InOutQuart).Delay(0.07f);
    }

    // ---- medals -----------------------------------------------------------------------------

    IEnumerator MedalsRoutine()
    {
        if (skipped) yield break;
        // The count is held to 1 to 3, so a count of 0 is shown as 1 and the first goal appears as
        // met. The value also names the medal and opinion elements, and Skip clamps it the same
        // way.
        int c = Math.Clamp(objectivesCompleted, 1, 3);
        foreach (var part in (GameObject?[])[objectives, medals, opinions]) part?.SetActive(true);
        mainPanel?.GetComponent<Animator>()?.Play("EndscreenMainMedalGlowOn");
        // Each goal in turn: met goals bring their medal, the last one met keeps its medal on screen.
        var goals = new List<(string name, bool met)>();
        // Adds the met goals and the first one missed, if there is one. A count of 2 gives 1 met,
        // 2 met, 3 failed; a count of 1 gives 1 met, 2 failed; a count of 3 gives three met goals,
        // then "All".
        for (int n = 1; n <= Math.Min(c + 1, 3); n++) goals.Add((n.ToString(CultureInfo.InvariantCulture), n <= c));
        if (c == 3) goals.Add(("All", true));
        for (int i = 0; i < goals.Count; i++)
        {
            if (skipped) yield break;
            var (name, met) = goals[i];
            // The last flag goes to the goal whose number equals the count. With all three met
            // that is goal 3, not "All", which has no medal, so the third medal stays up during
            // the "All" step.
            StartRoutine(ShowGoal(name, met, last: name == c.ToString(CultureInfo.InvariantCulture)));
            yield return WaitForSeconds.Of(1.1f);
        }
        if (skipped) yield break;
        ShowOpinion(c);
        StopPointsCounting(isHighscore);
    }

    IEnumerator ShowGoal(string name, bool met, bool last)
    {
        // Goals start 1.1 s apart but each runs for 1.2 s, so its closing sound falls just after
        // the next one has begun.
        yield return WaitForSeconds.Of(0.4f);
        if (skipped) yield break;
        var goal = objectives?.Transform.FindChild(name)?.GameObject;
        if (goal is not null)
        {
            goal.SetActive(true);
            var animator = goal.GetComponent<Animator>();
            if (animator is not null)
            {
                animator.Enabled = true;
                animator.Play(name == "All" ? "EndscreenObjectiveAllCompleted" : met ? "EndscreenObjectiveDone" : "EndscreenObjectiveFailed");
            }
        }
        if (met && name != "All" && medals?.Transform.FindChild(name)?.GameObject is { } medal)
        {
            medal.SetActive(true);
            var own = medal.Transform.LocalScale;
            medal.Transform.LocalScale = Vector3.Zero;
            Tween.Scale(medal, own, 0.6f).Ease(Ease.OutElastic);
            FSound("show medal");
            if (last)
            {
                // The medal that stays pulses once after it has settled. The others shrink from
                // 1.4 s after their goal's start, just before the next medal appears at 1.1 + 0.4
                // = 1.5 s.
                Tween.Scale(medal, own * 1.2f, 0.2f).Ease(Ease.InOutSine).Delay(1f);
                Tween.Scale(medal, own, 0.2f).Ease(Ease.InOutSine).Delay(1.2f);
            }
            else Tween.Scale(medal, Vector3.Zero, 0.2f).Ease(Ease.OutExpo).Delay(1f);
        }
        yield return WaitForSeconds.Of(0.8f);
        if (name != "All") FSound(met ? "objective completed" : "objective failed");
    }

    void ShowOpinion(int c)
    {
        GrowIn(opinions?.Transform.FindChild(c.ToString(CultureInfo.InvariantCulture))?.GameObject, 0.4f, 0f);
        // The count is already clamped to 1 to 3, so the last arm stands for 1.
        FVO(c switch { 3 => "uber", 2 => "fantastich", _ => "sehr gut" });
    }

    // ---- the digits stop --------------------------------------------------------------------

    public void StopPointsCounting(bool withHighscore)
    {
        // Set before the routines start, so no key release can swap in the clone while the digits
        // are stopping.
        unSkippable = true;
        FSound("stop points counting");
        StartRoutine(StopDigits());
        if (withHighscore) StartRoutine(ShowHighscore(1f));
    }

    IEnumerator StopDigits()
    {
        var digits = Digits;
        for (int i = 6; i >= 0; i--)
        {
            // A missing digit still takes its 0.1 s. Six waits put the buttons up 0.6 s after the
            // first digit stops, before the highscore banner, which starts at 1 s.
            if (digits[i] is { } digit)
            {
                digit.Stop();
                var own = digit.Transform.LocalScale;
                Tween.Scale(digit.GameObject, own * 1.5f, 0.2f).Ease(Ease.OutSine);
                Tween.Scale(digit.GameObject, own, 0.2f).Ease(Ease.OutSine).Delay(0.2f);
            }
            if (i > 0) yield return WaitForSeconds.Of(0.1f);
        }
        if (!skipped) EnableButtons();
    }

    IEnumerator ShowHighscore(float delay)
    {
        if (delay > 0f) yield return WaitForSeconds.Of(delay);
        if (!skipped) FSound("new highscore");
        Banner(highscore, grow: true);
    }

    /// <summary>The "new highscore" banner: it grows in, then its text blinks without end.</summary>
    void Banner(GameObject? banner, bool grow)
    {
        if (banner is null) return;
        if (grow) GrowIn(banner, 0.5f, 0f);
        else banner.SetActive(true);
        // When the banner grows in, the blink waits 0.5 s for the growth to end; on the skipped
        // screen it begins at once.
        if (banner.GetComponent<TextGraphic>() is { } text)
            Tween.Alpha(text, 0f, 0.5f).Ease(Ease.InOutSine).Delay(grow ? 0.5f : 0f).PingPong();
    }

    // ---- buttons ----------------------------------------------------------------------------

    public void EnableButtons()
    {
        // Makes a second call harmless. Skip clears the flag first so that this runs for the
        // clone's buttons.
        if (buttonsEnabled) return;
        buttonsEnabled = true;
        restartButton?.GameObject.SetActive(true);
        mapButton?.GameObject.SetActive(true);
        if (ControllerManager.Instance?.getPad() ?? false) Utils.SetStateThresholdValue(0.5f);
        if (Utils.MenuNavigation) StartRoutine(SelectMapButton());
    }

    IEnumerator SelectMapButton()
    {
        yield return WaitForSeconds.Of(0.2f);
        if (mapButton is not null) eventSystem?.SetSelectedGameObject(mapButton.GameObject);
    }

    protected override void Update()
    {
        // A skip works on the release of a key, and only until the digits begin to stop.
        if (!skipped && !unSkippable && Utils.AnyKeyUp())
        {
            // The key that skips the count-up is used up: it does not also press a button.
            Skip();
            return;
        }
        if (!Utils.MenuNavigation || !buttonsEnabled || eventSystem is null) return;
        var selected = eventSystem.CurrentSelectedGameObject;
        bool onRestart = restartButton is not null && selected == restartButton.GameObject;
        bool onMap = mapButton is not null && selected == mapButton.GameObject;
        // Left and right both swap the two buttons. If neither is selected they select "Restart",
        // which gives a pad or keyboard a way back to a selection.
        if (Utils.MenuConfirm() && (onRestart || onMap)) StartRoutine(OnClickButton(onRestart ? "Restart" : "Map"));
        else if ((Utils.MenuLeft() || Utils.MenuRight()) && restartButton is not null && mapButton is not null)
            eventSystem.SetSelectedGameObject(onRestart ? mapButton.GameObject : restartButton.GameObject);
    }

    /// <summary>"Map" goes to the world map (the story after the last level); "Restart" plays the level again from its start.</summary>
    public IEnumerator OnClickButton(string option)
    {
        yield return WaitForSeconds.Of(0.2f);
        var loading = loadBackground?.GetComponent<Loading>();
        if (loading is null)
        {
            Log.Error("The end screen has no loading screen to change the scene");
            yield break;
        }
        // Tested after the wait because several presses can each have a routine waiting; one that
        // finds a scene change under way ends here.
        if (loading.IsChangingScene) yield break;
        if (option == "Map")
        {
            GM.setState("menu");
            Enabled = false;
            loading.LoadScene(Utils.CurrentLevel() == "6.3" ? "Story" : "Map");
        }
        else if (option == "Restart")
        {
            PreloadingManager.Ensure().SceneReloadCounter = -1;
            loading.LoadScene(SceneManager.ActiveSceneName);
        }
    }

    // ---- skip -------------------------------------------------------------------------------

    /// <summary>The filled copy in its final layout at once, silently, with the buttons.</summary>
    public void Skip()
    {
        // Update calls this only while the flag is unset; a second call would add the button
        // listeners again. Without a clone the animated screen is hidden and nothing takes its
        // place.
        skipped = true;
        endBackground?.SetActive(false);
        var copy = newEndBackground;
        if (copy is null) return;
        var t = copy.Transform;
        GameObject? Child(string path) => t.Find(path)?.GameObject;
        restartButton = Child("RestartButton")?.GetComponent<Button>();
        mapButton = Child("MapButton")?.GetComponent<Button>();
        restartButton?.OnClick.AddListener(() => StartRoutine(OnClickButton("Restart")));
        mapButton?.OnClick.AddListener(() => StartRoutine(OnClickButton("Map")));
        copy.SetActive(true);

        Show(Child("MainPanel"), "EndscreenMainTableOpen");
        foreach (var path in (string[])["LevelPanel", "LevelPanel/LevelCompleted", "LevelPanel/LevelName"]) Child(path)?.SetActive(true);
        Show(Child("StatsPanel"), "EndscreenPanelStatsOpen");
        if (Child("Stats") is { } statsCopy)
        {
            statsCopy.SetActive(true);
            foreach (var row in statsCopy.Transform.Children)
            {
                // The two middle elements are templates that ShowStat copies, and the achievement
                // name belongs to the count-up, so none of them has a place in the final layout.
                if (row.GameObject.Name is "LabelMiddle" or "ValueMiddle" or "Achievement") continue;
                row.GameObject.SetActive(true);
                row.FindChild("Label")?.GameObject.SetActive(true);
                row.FindChild("Value")?.GameObject.SetActive(true);
            }
        }
        Show(Child("ArtifactPanel"), "EndscreenPanelArtifactOpen");
        for (int i = 1; i <= 3; i++) Child("ArtifactPanel/Artifact" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(i <= artifacts.Count);
        if (Child("Points") is { } digits)
        {
            digits.SetActive(true);
            foreach (var d in digits.GetComponentsInChildren<EndScreenPoints>(includeInactive: true)) d.Stop();
        }
        if (isHighscore) Banner(Child("Highscore"), grow: false);

        int c = Math.Clamp(objectivesCompleted, 1, 3);
        string medal = c.ToString(CultureInfo.InvariantCulture);
        foreach (var part in (string[])["Medals", "Opinions", "Objectives"]) Child(part)?.SetActive(true);
        // Shows what the animation would have ended on: with a count of 2, medal 2 and opinion 2
        // alone, objectives 1 and 2, and objective 3 as failed.
        Child("Medals/" + medal)?.SetActive(true);
        Child("Opinions/" + medal)?.SetActive(true);
        for (int n = 1; n <= c; n++) Child("Objectives/" + n.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
        if (c == 3) Show(Child("Objectives/All"), "EndscreenObjectiveDoneAllOpen");
        else Show(Child("Objectives/" + (c + 1).ToString(CultureInfo.InvariantCulture)), "EndscreenObjectiveFailedOpen");

        // The animated screen's buttons never showed: the copy's are the ones.
        buttonsEnabled = false;
        EnableButtons();
        Log.Info("SKIP");
    }

    static void Show(GameObject? element, string animation)
    {
        if (element is null) return;
        element.SetActive(true);
        if (element.GetComponent<Animator>() is { } animator)
        {
            // The animator is enabled before Play, so one that was left disabled also takes up its
            // state.
            animator.Enabled = true;
            animator.Play(animation);
        }
    }
}
