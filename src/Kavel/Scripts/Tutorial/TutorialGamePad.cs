/*
 * Shows and hides the pad's lesson panels by stepping the alpha of their texts and images from
 * routines that SpawnSystem runs. The throw lesson opens when the totem's start step begins and
 * closes once Target2 is hit; the three-spear lesson opens on Target3 and closes after a
 * multiplication spear lands. Each show or stop method pairs a background with its ordered groups
 * and passes both to FadeInGroups or FadeOut. The stop methods also clear the game's tutorial
 * flag.
 */
using System.Collections;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The pad overlay of the first level's tutorial: two interface panels, the throw lesson and the
/// three-spear lesson, whose step texts and images fade in one after the other.
/// </summary>
public sealed class TutorialGamePad : Behaviour
{
    public bool m_DebugMode;
    /// <summary>Seconds for one element to fade fully in or out.</summary>
    public float m_FadeInDuration = 0.4f;
    /// <summary>Pause in seconds between groups of elements.</summary>
    public float m_SequenceDuration = 0.6f;

    public Image? m_ThrowKavelBackground, m_ThrowStep1Image, m_ThrowKaveDivider1, m_ThrowStep2Image;
    public TextGraphic? m_ThrowStep1Text, m_ThrowStep2Text;
    public Image? m_TrikavelBackground, m_TrikavelStep1Image, m_TrikavelDivider1, m_TrikavelStep2Image, m_TrikavelDivider2, m_TrikavelStep3Image;
    public TextGraphic? m_TrikavelStep1Text, m_TrikavelStep2Text, m_TrikavelStep3Text;

    protected override void Start()
    {
        if (m_ThrowKavelBackground != null) m_ThrowKavelBackground!.GameObject.SetActive(false);
        if (m_TrikavelBackground != null) m_TrikavelBackground!.GameObject.SetActive(false);
    }

    /// <summary>
    /// Order is the order of appearance. With the default times, six elements at 0.4 s and three
    /// pauses at 0.6 s take about 4.2 s.
    /// </summary>
    Graphic?[][] ThrowGroups() =>
    [
        [m_ThrowKavelBackground], [m_ThrowStep1Text, m_ThrowStep1Image], [m_ThrowKaveDivider1], [m_ThrowStep2Text, m_ThrowStep2Image],
    ];

    Graphic?[][] TrikavelGroups() =>
    [
        [m_TrikavelBackground], [m_TrikavelStep1Text, m_TrikavelStep1Image], [m_TrikavelDivider1],
        [m_TrikavelStep2Text, m_TrikavelStep2Image], [m_TrikavelDivider2], [m_TrikavelStep3Text, m_TrikavelStep3Image],
    ];

    public IEnumerator ShowThrowKavelTutorial()
    {
        if (m_DebugMode) Log.Info("Starting Throw Kavel Tutorial");
        return FadeInGroups(m_ThrowKavelBackground, ThrowGroups(), snapToOne: false);
    }

    public IEnumerator ShowTrikavelTutorial()
    {
        if (m_DebugMode) Log.Info("Starting Tri Tutorial");
        return FadeInGroups(m_TrikavelBackground, TrikavelGroups(), snapToOne: true);
    }

    /// <summary>The game's tutorial flag is cleared 1.5 seconds on, so the hero's throws count again, then the lesson fades out.</summary>
    public IEnumerator StopThrowKavelTutorial()
    {
        yield return WaitForSeconds.Of(1.5f);
        GM.Current?.stopTutorial();
        yield return FadeOut(m_ThrowKavelBackground, ThrowGroups());
    }

    /// <summary>
    /// Not an iterator itself, so the flag is cleared at the call, before the fade's first step.
    /// </summary>
    public IEnumerator StopTrikavelTutorial()
    {
        GM.Current?.stopTutorial();
        return FadeOut(m_TrikavelBackground, TrikavelGroups());
    }

    IEnumerator FadeInGroups(Image? background, Graphic?[][] groups, bool snapToOne)
    {
        if (background == null) yield break;
        background!.GameObject.SetActive(true);
        // Alpha must start at 0, because the loop below skips any element already at 1.
        foreach (var group in groups)
            foreach (var g in group)
                if (g != null) g.Color = new Color(1f, 1f, 1f, 0f);
        for (int i = 0; i < groups.Length; i++)
        {
            // Elements of one group also fade in turn: the text is fully in before its image
            // starts.
            foreach (var element in groups[i])
            {
                if (element == null) continue;
                while (element.Alpha < 1f)
                {
                    yield return WaitForEndOfFrame.Instance;
                    // The floor on the duration avoids division by zero; a duration of 0 shows the
                    // element in one frame.
                    element.Alpha = MathF.Min(1f, element.Alpha + Time.DeltaTime / MathF.Max(m_FadeInDuration, 1e-4f));
                }
                if (snapToOne) element.Alpha = 1f;
            }
            if (i < groups.Length - 1) yield return WaitForSeconds.Of(m_SequenceDuration);
        }
    }

    /// <summary>
    /// One alpha drives all groups, so the whole panel fades together in about m_FadeInDuration
    /// seconds.
    /// </summary>
    IEnumerator FadeOut(Image? background, Graphic?[][] groups)
    {
        if (background == null) yield break;
        float alpha = 1f;
        while (alpha > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            // The last step can go below 0, hence the clamp when it is applied.
            alpha -= Time.DeltaTime / MathF.Max(m_FadeInDuration, 1e-4f);
            foreach (var group in groups)
                foreach (var g in group)
                    if (g != null) g.Alpha = MathF.Max(0f, alpha);
        }
        background!.GameObject.SetActive(false);
    }
}
