/*
 * Handles the pressable pieces of the map and shop screens, plus a new-power mark and a digit
 * display. Pointer events on a collider go through Hover, Unhover and Press, which answer with
 * sounds and skeleton attachments or animations. Level and power icons then hand the choice to
 * MapManager or TolvaShop under their object's own name, so those names must match what the
 * managers expect. The shop icon does more: it opens and closes the shop, and with it moves
 * itself, swaps its collider shape and header, and switches pieces of the map. Managers are looked
 * up in Start, so a press before that reaches none of them.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>A level icon of the map's strip: hover and press through its collider, and its fade in and out of the visible band.</summary>
public class Icon : Behaviour
{
    [NotCopied] public SkeletonAnimation? iconSkeleton;
    /// <summary>
    /// While this is true, Hover and Press do nothing, but Unhover still clears the highlight.
    /// </summary>
    [NotCopied] public bool isFocused;
    [NotCopied] public MapManager? mapManager;
    [NotCopied] public TolvaShop? shopManager;
    /// <summary>
    /// The slot now and the slot at the last TweenIconAlpha() call. Set positionNumber before that
    /// call; the method itself brings positionNumberLast up to date.
    /// </summary>
    [NotCopied] public int positionNumber, positionNumberLast;

    protected override void Awake() => iconSkeleton = GetComponent<SkeletonAnimation>();

    protected override void Start()
    {
        iconSkeleton ??= GetComponent<SkeletonAnimation>();
        // The icon has to stand somewhere under the object that carries the MapManager; otherwise
        // this stays null and presses choose no level.
        mapManager = Transform.Root.GetComponent<MapManager>();
        shopManager = GameObject.Find("ShopManager")?.GetComponent<TolvaShop>();
    }

    protected override void OnPointerEnter() => Hover();

    protected override void OnPointerExit() => Unhover();

    protected override void OnPointerDown() => Press();

    public void Hover()
    {
        if (isFocused) return;
        iconSkeleton?.Skeleton.SetAttachment("selected", "selected");
        Utils.FSound("level highlight");
    }

    public void Unhover() => iconSkeleton?.Skeleton.SetAttachment("selected", null);

    public void Press()
    {
        // With no shop manager in the scene the shop counts as closed, and the press goes through.
        if ((shopManager != null && shopManager.isShopOpen) || isFocused) return;
        Utils.FSound("level select");
        mapManager?.PressedLevel(GameObject.Name);
        // Clears the highlight at once, since the pointer is still over the icon and no exit event
        // has come yet.
        iconSkeleton?.Skeleton.SetAttachment("selected", null);
    }

    /// <summary>Fades in on entering the visible band (slots -2 to 2), out on leaving it.</summary>
    public void TweenIconAlpha()
    {
        // A fade starts only when the band's edge is crossed. From slot 3 to 2 the icon fades in,
        // from -2 to -3 it fades out, and from 1 to 2 or 4 to 3 its alpha is left alone.
        int s = positionNumber, t = positionNumberLast;
        if (Math.Abs(s) <= 2 && Math.Abs(t) >= 3) StartFade(1f, 0.35f, Ease.OutSine);
        else if (Math.Abs(s) >= 3 && Math.Abs(t) <= 2) StartFade(0f, 0.35f, Ease.OutSine);
        // Recorded even when no fade started, so the next call compares against this slot and a
        // repeated call does not fade again.
        positionNumberLast = s;
    }

    public void StartTweenIconAlpha(float to, float seconds) => StartFade(to, seconds, Ease.Linear);

    /// <summary>
    /// Starts from the alpha the skeleton has now, not from 0 or 1, so a fade that begins halfway
    /// through another does not jump.
    /// </summary>
    void StartFade(float to, float seconds, Ease ease)
    {
        if (iconSkeleton == null) return;
        Tween.Value(this, iconSkeleton.Skeleton.A, to, seconds, TweenIconAlpha).Ease(ease);
    }

    /// <summary>
    /// The setter that StartFade hands to the tween; it shares its name with the parameterless
    /// method that decides whether to fade.
    /// </summary>
    public void TweenIconAlpha(float alpha)
    {
        if (iconSkeleton != null) iconSkeleton.Skeleton.A = alpha;
    }
}

/// <summary>A power of the shop's grid: hover previews it, press chooses it.</summary>
public class PowerIcon : Behaviour
{
    [NotCopied] public SkeletonAnimation? iconSkeleton;
    [NotCopied] public TolvaShop? tolvaShop;

    protected override void Start()
    {
        iconSkeleton = GetComponent<SkeletonAnimation>();
        // Looks at the root of its own hierarchy first, then for an object named "ShopManager".
        tolvaShop = Transform.Root.GetComponent<TolvaShop>() ?? GameObject.Find("ShopManager")?.GetComponent<TolvaShop>();
    }

    protected override void OnPointerEnter() => Hover();

    protected override void OnPointerExit() => Unhover();

    protected override void OnPointerDown() => Press();

    /// <summary>
    /// The skeleton is fetched on demand here and in Unhover and Press, so these work even before
    /// Start has run.
    /// </summary>
    public void Hover()
    {
        Utils.FSound("power highlight");
        (iconSkeleton ??= GetComponent<SkeletonAnimation>())?.Skeleton.SetAttachment("selected", "Selected");
        // The description follows the highlight only while Utils.MenuNavigation is set; otherwise
        // hovering gives just the sound and the mark.
        if (Utils.MenuNavigation) tolvaShop?.DescriptionPreview(GameObject.Name);
    }

    public void Unhover() => (iconSkeleton ??= GetComponent<SkeletonAnimation>())?.Skeleton.SetAttachment("selected", null);

    public void Press()
    {
        Utils.FSound("power select");
        (iconSkeleton ??= GetComponent<SkeletonAnimation>())?.AnimationState.SetAnimation(0, "pressed", false);
        tolvaShop?.PressedPower(GameObject.Name);
    }
}

/// <summary>The shop's entry on the map: its god, the header that names where it leads, the new-powers banner.</summary>
public class ShopIcon : Behaviour
{
    [NotCopied] public SkeletonAnimation? godSkeleton;
    [NotCopied] public TolvaShop? shopManager;
    [NotCopied] public MapManager? mapManager;
    [NotCopied] public Animator? shopNewPowers, shopHeader;
    /// <summary>
    /// mainCollider is the one switched and resized here; the other two lend their offset and size,
    /// closeCollider while the shop is open and openCollider while it is closed.
    /// </summary>
    [NotCopied] public BoxCollider2D? mainCollider, closeCollider, openCollider;

    protected override void Awake() => mainCollider = GetComponent<BoxCollider2D>();

    protected override void Start()
    {
        godSkeleton = Transform.FindChild("TolvaGodHandel")?.GetComponent<SkeletonAnimation>();
        shopManager = GameObject.Find("ShopManager")?.GetComponent<TolvaShop>();
        mapManager = GameObject.Find("MapManager")?.GetComponent<MapManager>();
        shopNewPowers = Transform.Find("ShopBanner/ShopNewPower")?.GetComponent<Animator>();
        shopHeader = Transform.Find("ShopBanner/ShopHeader")?.GetComponent<Animator>();
        mainCollider ??= GetComponent<BoxCollider2D>();
        closeCollider = Transform.FindChild("CloseCollider")?.GetComponent<BoxCollider2D>();
        openCollider = Transform.FindChild("OpenCollider")?.GetComponent<BoxCollider2D>();
        shopNewPowers?.GameObject.SetActive(false);
        godSkeleton?.AnimationState.SetAnimation(0, "idle map 2", true);
        if (HeaderText is { } header) header.Text = ShopLabel;
    }

    /// <summary>
    /// Null when the header or its "Text" child is missing; callers then leave the caption alone.
    /// </summary>
    TextRenderer? HeaderText => shopHeader?.Transform.Find("Text")?.GetComponent<TextRenderer>();

    // In capitals like the map's other captions; lower case in the placeholder font read like debug text.
    static string ShopLabel => S_Locals.Localize("txt_tolvaShop").ToUpperInvariant();
    static string MapLabel => S_Locals.Localize("btn_map").ToUpperInvariant();

    protected override void OnPointerEnter() => Hover();

    protected override void OnPointerExit() => Unhover();

    protected override void OnPointerDown() => Press();

    public void Hover()
    {
        Utils.FSound("shop highlight");
        // Track 1 plays over the idle loop on track 0, which keeps running beneath it.
        godSkeleton?.AnimationState.SetAnimation(1, "highlight", false);
        // An attachment already in the slot stays, so hovering over the open shop's icon does not
        // replace "voice_exit".
        if (godSkeleton != null && godSkeleton.Skeleton.FindSlot("voice_enter")?.AttachmentName is null)
            godSkeleton.Skeleton.SetAttachment("voice_enter", "voice_enter");
    }

    public void Unhover() => godSkeleton?.AnimationState.SetAnimation(1, "after highlight", false);

    /// <summary>
    /// The manager's isShopOpen decides the direction; this class keeps no flag of its own. Without
    /// a manager the press takes the opening path.
    /// </summary>
    public void Press()
    {
        if (shopManager != null && shopManager.isShopOpen) CloseShopIcon();
        else OpenShopIcon();
    }

    public void OpenShopIcon()
    {
        Utils.FSound("shop open");
        // The icon now serves to close the shop, so it takes the closing shape.
        if (closeCollider != null) ChangeColliderSize(closeCollider);
        if (mapManager?.mainMenu != null) Utils.DeactivatePromptBack(mapManager.mainMenu.Transform);
        shopManager?.OpenShop();
        mapManager?.ShopTweenIconAlpha(0f);
        mapManager?.DisableIconColliders();
        godSkeleton?.Skeleton.SetAttachment("voice_enter", "voice_exit");
        PlaceForShop(true);
        if (mapManager != null)
        {
            // Records and options give way to the shop. CloseShopIcon brings back the options but
            // not the records.
            if (mapManager.recordsOpen) mapManager.DeactivateRecords(false);
            if (mapManager.optionsOpen) mapManager.DeactivateOptions();
        }
        // False puts the map's label on the header, because the icon now leads back there.
        StartRoutine(ChangeHeader(0f, false));
    }

    public void CloseShopIcon()
    {
        Utils.FSound("shop close");
        if (openCollider != null) ChangeColliderSize(openCollider);
        if (mapManager?.mainMenu != null) Utils.ActivatePromptBack(mapManager.mainMenu.Transform);
        shopManager?.CloseShop();
        mapManager?.ShopTweenIconAlpha(1f);
        mapManager?.EnableIconColliders();
        godSkeleton?.Skeleton.SetAttachment("voice_enter", "voice_enter");
        PlaceForShop(false);
        // Runs whether or not the options were open before the shop was.
        mapManager?.ActivateOptions();
        StartRoutine(ChangeHeader(0f, true));
    }

    const float OpenScale = 0.6f;
    static readonly Vector3 BannerHome = new(0f, -115f, 0f), BannerOpen = new(300f, 10f, 0f);

    /// <summary>
    /// The open shop's panel fills the screen below a band at the top: the icon, which closes the shop
    /// then, waits small at the top left with its banner beside it, and the world caption makes room.
    /// </summary>
    void PlaceForShop(bool open)
    {
        Tween.Move(GameObject, open ? MapScene.ShopIconOpen : MapScene.ShopIconHome, 0.3f).Ease(Ease.InOutSine);
        Tween.Scale(GameObject, new Vector3(open ? OpenScale : 1f), 0.3f).Ease(Ease.InOutSine);
        // The banner jumps while the icon glides for 0.3 seconds. Its position is local to the
        // icon, so at the open scale of 0.6 the offset of 300 by 10 comes out as 180 by 6.
        if (Transform.FindChild("ShopBanner") is { } banner) banner.LocalPosition = open ? BannerOpen : BannerHome;
        if (mapManager != null && mapManager.mainMenu != null) mapManager.mainMenu.Transform.FindChild("WorldCaption")?.GameObject.SetActive(!open);
    }

    /// <summary>The collider takes the shape's place and size and is off for half a second, so a double press is lost.</summary>
    public void ChangeColliderSize(BoxCollider2D shape)
    {
        if (mainCollider == null) return;
        mainCollider.Offset = shape.Offset;
        mainCollider.Size = shape.Size;
        mainCollider.Enabled = false;
        // Invoked by name, so EnableMainCollider must stay without parameters.
        Invoke(nameof(EnableMainCollider), 0.5f);
    }

    public void EnableMainCollider()
    {
        if (mainCollider != null) mainCollider.Enabled = true;
    }

    public IEnumerator ChangeHeader(float delay, bool closing)
    {
        // Both labels are read before the waits, so the header shows the language in force when
        // the change began.
        string shopLabel = ShopLabel, mapLabel = MapLabel;
        yield return WaitForSeconds.Of(delay);
        shopHeader?.Play("ShopHeaderFadeOut", 0, 0f);
        yield return WaitForSeconds.Of(0.15f);
        if (HeaderText is { } text) text.Text = closing ? shopLabel : mapLabel;
        shopHeader?.Play("ShopHeaderFadeIn", 0, 0f);
    }

    public IEnumerator NewPowersBannerOn(float delay, bool withMark)
    {
        yield return WaitForSeconds.Of(delay);
        if (shopNewPowers == null) yield break;
        // Start switched this object off, so it has to be active before its animator can play.
        shopNewPowers.GameObject.SetActive(true);
        shopNewPowers.Enabled = true;
        shopNewPowers.Play("ShopNewPowerFadeIn", 0, 0f);
        if (!withMark) yield break;
        yield return WaitForSeconds.Of(0.2f);
        shopNewPowers.Transform.FindChild("NewPowersExclamation")?.GetComponent<ExclamationMarkLevel>()?.SwitchNewPowersOn();
    }

    public IEnumerator NewPowersBannerOff(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        // A banner that was not shown has nothing to fade out, and its mark is left alone too.
        if (shopNewPowers == null || !shopNewPowers.GameObject.ActiveSelf) yield break;
        shopNewPowers.Play("ShopNewPowerFadeOut", 0, 0f);
        yield return WaitForSeconds.Of(0.2f);
        shopNewPowers.Transform.FindChild("NewPowersExclamation")?.GetComponent<ExclamationMarkLevel>()?.SwitchNewPowersOff();
    }
}

/// <summary>The mark that a level or the shop has a new power to show.</summary>
public class ExclamationMarkLevel : Behaviour
{
    [NotCopied] public SkeletonAnimation? exclamationSkeleton;
    [NotCopied] public bool isSwitchedOn;

    protected override void Start()
    {
        exclamationSkeleton = GetComponent<SkeletonAnimation>();
        // SwitchNewPowersOn may have run before Start; the flag keeps this from hiding a mark that
        // is already lit.
        if (exclamationSkeleton?.Renderer is { } renderer && !isSwitchedOn) renderer.Enabled = false;
    }

    public void SwitchNewPowersOn()
    {
        exclamationSkeleton ??= GetComponent<SkeletonAnimation>();
        if (exclamationSkeleton == null) return;
        exclamationSkeleton.Renderer.Enabled = true;
        // Clears the other two pictures so that the new-power icon stands alone.
        exclamationSkeleton.Skeleton.SetAttachment("level", null);
        exclamationSkeleton.Skeleton.SetAttachment("power", null);
        exclamationSkeleton.Skeleton.SetAttachment("NewPowerIcon", "NewPowerIcon");
        exclamationSkeleton.AnimationState.SetAnimation(0, "new power on", false);
        // Queued on the same track with no extra delay, so the loop follows once the opening
        // animation has played.
        exclamationSkeleton.AnimationState.AddAnimation(0, "new power loop", true, 0f);
        isSwitchedOn = true;
    }

    public void SwitchNewPowersOff()
    {
        exclamationSkeleton ??= GetComponent<SkeletonAnimation>();
        if (exclamationSkeleton == null) return;
        // The renderer stays on so that the closing animation can be seen.
        exclamationSkeleton.Renderer.Enabled = true;
        exclamationSkeleton.AnimationState.SetAnimation(0, "new power off", false);
        isSwitchedOn = false;
    }

    public void SwitchNewPowers(bool on)
    {
        // A repeated request is dropped, so the animation does not restart while the state stays
        // the same.
        if (on == isSwitchedOn) return;
        if (on) SwitchNewPowersOn();
        else SwitchNewPowersOff();
    }
}

/// <summary>A ten-digit number display: children "n0" (the units) to "n9".</summary>
public class Points : Behaviour
{
    public const int Digits = 10;

    public void UpdateScore(long value, bool trim)
    {
        // Negative values show as 0, and shorter ones are padded: 1234 becomes "0000001234".
        string text = Math.Max(0, value).ToString("D10", CultureInfo.InvariantCulture);
        // Eleven digits or more show their ten lowest.
        if (text.Length > Digits) text = text[^Digits..];
        for (int i = 0; i < Digits; i++)
        {
            var digit = Transform.FindChild("n" + i.ToString(CultureInfo.InvariantCulture));
            if (digit == null) continue;
            // Brings back digits that an earlier trimmed call switched off.
            digit.GameObject.SetActive(true);
            // The text runs from the highest digit and the children from the units, so n0 takes
            // text[9]. For 1234, n0 shows 4 and n3 shows 1.
            char c = text[Digits - 1 - i];
            if (digit.GetComponent<TextGraphic>() is { } ui) ui.Text = c.ToString();
            else if (digit.GetComponent<TextRenderer>() is { } world) world.Text = c.ToString();
        }
        if (!trim) return;
        // Hides leading zeros from n9 down and stops at the first other digit: 1234 hides n9 to
        // n4, and 1005 keeps its inner zeros. The loop ends at n1, so a score of 0 still shows one
        // 0.
        for (int i = Digits - 1; i >= 1; i--)
        {
            var digit = Transform.FindChild("n" + i.ToString(CultureInfo.InvariantCulture));
            if (digit == null) continue;
            if (text[Digits - 1 - i] != '0') break;
            digit.GameObject.SetActive(false);
        }
    }
}

/// <summary>The touch target over the shop's preview clip: shows the how-to-use panels again.</summary>
public class VideoCollider : Behaviour
{
    /// <summary>
    /// Not looked up by this class; while it is null a click does nothing.
    /// </summary>
    public TolvaShop? tolvaShop;

    public void OnClick() => tolvaShop?.OnTouchMovieCollider();
}
