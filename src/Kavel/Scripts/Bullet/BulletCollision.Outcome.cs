using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the outcome routine that plays a resolved contact out, in a fixed order, and its effects
// on the spear, the struck enemy, the multiplier, the score and the hit record. The rain power's
// carrier resolves through the same dispatch but skips most of them.
public partial class BulletCollision
{
    static readonly string[] HandCollapses = ["collapse50", "collapse60", "collapse70", "collapse80", "collapse90"];
    // Each hand collapse's glow, named once: every spear that lands glows.
    static readonly string[] HandCollapseGlows = Array.ConvertAll(HandCollapses, name => name + " glow");
    static readonly string[] GunCollapses = ["bullet collapse20", "bullet collapse30", "bullet collapse40", "bullet collapse50"];

    [NotCopied] bool completeBound;

    // Filled and emptied within one call, so every spear shares them instead of a list per kill.
    static readonly List<PolygonCollider2D> killColliders = new();
    static readonly List<ParticleSystem> bloodSystems = new();

    bool Rain => bulletMovement is not null && bulletMovement.tolvaRein;
    bool Disk => bulletMovement is not null && bulletMovement.tolvaDisk;
    bool IsClone => bulletMovement is not null && bulletMovement.isClone;

    /// <summary>
    /// Plays one outcome out. The first part runs inside the resolution; for an enemy's part (and the
    /// serpent's mouth) the spear stops or sticks only at the end of the frame of the hit.
    /// </summary>
    public IEnumerator ResultCollision(HitOutcome h)
    {
        if (ResultNow(h, out string tag)) yield return WaitForEndOfFrame.Instance;
        ResultAfter(h, tag);
    }

    /// <summary>The outcome's first part; true when the rest waits for the end of the frame. <paramref name="tag"/>: the struck object's tag now.</summary>
    bool ResultNow(HitOutcome h, out string tag)
    {
        bool rain = Rain;
        var o = h.collisionObject;
        if (h.sfx is not null && h.sfx != "hit head") Utils.FSound(h.sfx);
        if (h.disableColliders && o is not null) DisableColliders(o);
        if (h.disableRenderer && !rain) DisableRenderer();
        if (h.releaseTrail && !rain) ReleaseTrail();
        if (h.disintegrate && !rain) Disintegrate();
        if (h.disableBulletColliders && !rain) DisableBulletColliders();
        if (h.otherState is not null) ChangeState(h.otherState);
        if (h.collapse && !rain) CollapseKavel();
        if (!rain && h.hitBulletCollider != null) AdditonalParticles(h.hitBulletCollider!, h.particleType);
        if (!rain && o is not null) SortingLayerChange(o, h.sortingLayer, h.sortingOrder);
        if (!IsClone) ChangeMultiplier(h.headshotPointsDifference, h.scoreMiss);
        if (!rain && h.scoreMiss is not null) ShowScoreMiss(h.scoreMiss, h.hitBulletCollider);
        if (h.hitAnimation is not null && h.enemySkeleton != null) h.enemySkeleton!.AnimationState.SetAnimation(0, h.hitAnimation, false);
        if (h.headshotBlood && o?.Transform.Parent is { } head) HeadshotBlood(head.GameObject);
        if (h.frontBlood && !rain && o is not null) FrontBlood(o);
        tag = o is null ? "" : o.Tag;
        return tag is "Enemy" or "SeaSerpentMouth" && !rain;
    }

    /// <summary>The outcome's second part: the spear stops or sticks, the kind reacts, the hit is recorded.</summary>
    void ResultAfter(HitOutcome h, string tag)
    {
        bool rain = Rain;
        var o = h.collisionObject;
        if (h.stop && !rain) StopKavel();
        if (h.inBone && !rain && o != null) KavelInBone(o!);
        if (h.bodyBlood && !rain && o != null) BodyBlood(o!);
        if (tag is "Enemy" or "EnemyObstacle" && o != null && o!.Transform.Parent is { } enemy)
        {
            kindName = Opponent.KindOf(enemy.GameObject.Name);
            KindReaction(kindName, o, enemy.GameObject, h.enemySkeleton);
        }
        if (!rain) SendHitData();
    }

    /// <summary>
    /// Plays an outcome out as <see cref="ResultCollision"/> does, with no routine made for it: the rest
    /// of one that waits for the end of the frame runs on the spear's kept routine for that.
    /// </summary>
    void PlayOutcome(HitOutcome h)
    {
        // A fault in one outcome is logged and goes no further, as in a routine.
        try
        {
            if (!ResultNow(h, out string tag))
            {
                ResultAfter(h, tag);
                return;
            }
            var end = outcomeEnd is { Busy: false } ? outcomeEnd : outcomeEnd = new WaitThen<(HitOutcome, string)>(EndOfHitFrame);
            h.playing = true;
            RunRoutine(end.Begin(WaitForEndOfFrame.Instance, (h, tag)));
        }
        catch (Exception e)
        {
            Log.Error($"BulletCollision.routine ResultCollision failed on {GameObject.Path}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>The end of the frame of a hit, then the outcome's second part; one per spear, started again for each hit.</summary>
    [NotCopied] WaitThen<(HitOutcome, string)>? outcomeEnd;

    void PrepareOutcomeEnd() => outcomeEnd ??= new WaitThen<(HitOutcome, string)>(EndOfHitFrame);

    void EndOfHitFrame((HitOutcome Outcome, string Tag) hit)
    {
        ResultAfter(hit.Outcome, hit.Tag);
        hit.Outcome.playing = false;
    }

    // ---- the kill and the spear's fate ------------------------------------------------------

    /// <summary>The kill: every polygon collider of the struck enemy off, the enemy told "IsDead".</summary>
    public void DisableColliders(GameObject collisionObject)
    {
        var enemy = collisionObject.Transform.Parent?.GameObject;
        if (enemy is null) return;
        enemy.GetComponentsInChildren(killColliders, includeInactive: true);
        foreach (var c in killColliders) c.Enabled = false;
        killColliders.Clear();
        enemy.SendMessage("IsDead");
        killed = true;
    }

    public void DisableRenderer()
    {
        if (!Disk && GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
        if (bulletMovement is not null) bulletMovement.rendererDisabled = true;
    }

    /// <summary>The trail stays behind where it is, stops, and goes 3 s later.</summary>
    public void ReleaseTrail()
    {
        if (trail == null) return;
        trail!.Transform.SetParent(null);
        trail.GetComponent<ParticleSystem>()?.Stop();
        Destroy(trail, 3f);
    }

    public void Disintegrate()
    {
        bulletAnimation?.AnimationState.SetAnimation(0, "disintegrate", false);
        Transform.FindChild("DisintegrateParticles")?.GameObject.SetActive(true);
    }

    /// <summary>The front collider stops striking, so the spear collects no more contacts.</summary>
    public void DisableBulletColliders()
    {
        if (Disk || Rain || frontCollider == null) return;
        if (frontCollider!.GetComponent<BulletCollider>() is { } forwarder) forwarder.Enabled = false;
        if (frontCollider.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
    }

    public void StopKavel()
    {
        if (!Disk && bulletMovement is not null) bulletMovement.state = BulletMovement.Stopped;
    }

    public void ChangeState(string otherState)
    {
        if (bulletMovement is not null) bulletMovement.state = otherState;
    }

    /// <summary>The spear sinks in where it landed, by one of a few depths; a hand-thrown one then glows there.</summary>
    public void CollapseKavel()
    {
        if (Rain || bulletAnimation is null) return;
        var names = bulletMovement is not null && bulletMovement.tolvaGun ? GunCollapses : HandCollapses;
        if (!completeBound)
        {
            bulletAnimation.AnimationState.Complete += Complete;
            completeBound = true;
        }
        bulletAnimation.AnimationState.SetAnimation(0, names[Rng.Index(names.Length)], false);
    }

    /// <summary>The spear skeleton's completion: a finished collapse loops its glow on track 1.</summary>
    public void Complete(TrackEntry entry)
    {
        int collapse = Array.IndexOf(HandCollapses, entry.Name);
        if (collapse < 0) return;
        bulletAnimation?.AnimationState.SetAnimation(1, HandCollapseGlows[collapse], true);
    }

    public void AdditonalParticles(GameObject hitBulletCollider, string? particleSystemName)
    {
        string? child = particleSystemName switch
        {
            HitOutcome.Obstacle => "ObstacleParticles",
            "explosion" => "ExplosionParticles",
            _ => null,
        };
        if (child is not null) hitBulletCollider.Transform.FindChild(child)?.GameObject.SetActive(true);
    }

    /// <summary>The spear and its particles drawn on a new layer or at a new order (the trail just under it).</summary>
    public void SortingLayerChange(GameObject collisionObject, string? sortingLayer, int sortingOrder)
    {
        if (Rain) return;
        bool trailToo = !collisionObject.CompareTag("ToBullet");
        var own = GetComponent<MeshRenderer>();
        var obstacle = frontCollider?.Transform.FindChild("ObstacleParticles")?.GameObject.GetComponent<Renderer>();
        var disintegrate = Transform.FindChild("DisintegrateParticles")?.GameObject.GetComponent<Renderer>();
        var hammer = Transform.FindChild("TolvaHammerTrail")?.GameObject.GetComponent<Renderer>();
        var trailRenderer = trailToo && trail != null ? trail!.GetComponent<Renderer>() : null;
        if (sortingLayer is not null)
        {
            Layer(own, sortingLayer);
            Layer(obstacle, sortingLayer);
            Layer(disintegrate, sortingLayer);
            Layer(hammer, sortingLayer);
            Layer(trailRenderer, sortingLayer);
        }
        if (sortingOrder != 0)
        {
            Order(own, sortingOrder);
            Order(obstacle, sortingOrder + 1);
            Order(disintegrate, sortingOrder + 1);
            Order(hammer, sortingOrder + 1);
            Order(trailRenderer, sortingOrder - 1);
        }

        static void Layer(Renderer? r, string layer)
        {
            if (r is not null) r.SortingLayerName = layer;
        }

        static void Order(Renderer? r, int order)
        {
            if (r is not null) r.SortingOrder = order;
        }
    }

    // ---- blood ------------------------------------------------------------------------------

    /// <summary>The head-shot spray on the struck enemy, drawn just over it.</summary>
    public void HeadshotBlood(GameObject collisionObjecParent)
    {
        var blood = collisionObjecParent.Transform.Find("HeadshotBloodBone/BloodHead");
        if (blood is null) return;
        blood.GameObject.GetComponentsInChildren(bloodSystems, includeInactive: true);
        foreach (var system in bloodSystems)
        {
            system.Renderer.SortingLayerName = enemyLayer;
            system.Renderer.SortingOrder = enemyOrder + 2;
            system.CollisionEnabled = false;
        }
        bloodSystems.Clear();
        blood.GameObject.SetActive(true);
    }

    /// <summary>Body blood where the spear's shaft passes through the struck part: the middle of the points inside it.</summary>
    public void BodyBlood(GameObject collisionObject)
    {
        var start = Transform.Find("BloodPoints/BloodPointStart");
        var end = Transform.Find("BloodPoints/BloodPointEnd");
        var blood = Transform.FindChild("BloodNew");
        var collider = collisionObject.GetComponent<PolygonCollider2D>();
        if (start is null || end is null || blood is null || collider is null) return;
        var point = BloodPoint(collider, new Vector2(start.Position.X, start.Position.Y), new Vector2(end.Position.X, end.Position.Y));
        if (blood.GameObject.GetComponent<ParticleSystem>() is { } system)
        {
            system.Renderer.SortingLayerName = enemyLayer;
            system.Renderer.SortingOrder = enemyOrder + 2;
            system.CollisionEnabled = false;
        }
        blood.SetParent(collisionObject.Transform);
        blood.Position = new Vector3(point, 0f);
        blood.GameObject.SetActive(true);
    }

    /// <summary>
    /// Of 101 points from <paramref name="a"/> to <paramref name="b"/>, the middle one of those inside the
    /// collider (the lower middle of an even count); with none inside, the one nearest the collider's object.
    /// </summary>
    public static Vector2 BloodPoint(Collider2D collider, Vector2 a, Vector2 b)
    {
        bool was = collider.Enabled;
        collider.Enabled = true;
        Span<Vector2> inside = stackalloc Vector2[101];
        int n = 0;
        var centre = new Vector2(collider.Transform.Position.X, collider.Transform.Position.Y);
        Vector2 nearest = a;
        float best = float.MaxValue;
        for (int i = 0; i <= 100; i++)
        {
            var p = a + (b - a) * (i / 100f);
            if (collider.OverlapPoint(p)) inside[n++] = p;
            float d = Vector2.DistanceSquared(p, centre);
            if (d < best)
            {
                best = d;
                nearest = p;
            }
        }
        collider.Enabled = was;
        if (n == 0) return nearest;
        return inside[n % 2 == 1 ? n / 2 : n / 2 - 1];
    }

    public void FrontBlood(GameObject collisionObject)
    {
        string child = collisionObject.CompareTag("AncientEye") ? "MultiBOOMParticles" : "BloodFront";
        frontCollider?.Transform.FindChild(child)?.GameObject.SetActive(true);
    }

    /// <summary>The spear sticks in the struck part and travels with it; without its body it collects no more contacts.</summary>
    public void KavelInBone(GameObject collisionObject)
    {
        if (Disk) return;
        StopKavel();
        Transform.SetParent(collisionObject.Transform);
        if (GetComponent<Rigidbody2D>() is { } body) Destroy(body);
    }

    // ---- multiplier, score and record -------------------------------------------------------

    /// <summary>The multiplier's cap and the label that reads "max" there, by the points factor.</summary>
    public static bool MultiplierCap(int factor, out float cap, out string capLabel)
    {
        switch (factor)
        {
            case <= 1: (cap, capLabel) = (2f, "+100%"); return true;
            case 2: (cap, capLabel) = (4f, "+300%"); return true;
            case 3: (cap, capLabel) = (6f, "+500%"); return true;
            default: (cap, capLabel) = (0f, ""); return false;
        }
    }

    /// <summary>A step (head kills, a dwarf's hat, a chicken's fish) raises the multiplier by a tenth of the factor up to its cap; a miss resets it.</summary>
    public void ChangeMultiplier(int headshotPointsDifference, string? scoreMiss)
    {
        var gm = GM.Current;
        if (gm is null) return;
        var hud = HUD.Instance;
        int f = gm.getTolvaPunkte();
        if (headshotPointsDifference == 1)
        {
            if (MultiplierCap(f, out float cap, out string capLabel) && gm.getMultiplikator() < cap)
            {
                gm.increaseMultiplikator(0.1f);
                hud?.MultiplikatorUpdate(false, false);
                string label = StepLabel(gm.getMultiplikator());
                if (label == capLabel) label = "max";
                hud?.ShowEnemyScore(Transform.Position, 0f, label);
            }
            float m = gm.getMultiplikator();
            if (f is >= 1 and <= 3 && MathF.Abs(m - 2f * f) < 1e-4f) hud?.MultiplikatorSound(2f);
        }
        if (scoreMiss == HitOutcome.Miss)
        {
            gm.setMultiplikator(1);
            hud?.MultiplikatorUpdate(false, false);
        }
    }

    /// <summary>"+", the multiplier's gain in percent without decimals, "%" (the HUD's label, made once per multiplier).</summary>
    public static string StepLabel(float m) => HUD.MultiplierLabel(m);

    /// <summary>Shows the hit's points (counted by the HUD with the multiplier) or the miss, during play and outside the tutorial.</summary>
    public IEnumerator HitScoreMiss(string enemyBaseScore, GameObject? hitBulletCollider)
    {
        ShowScoreMiss(enemyBaseScore, hitBulletCollider);
        yield break;
    }

    /// <summary>What <see cref="HitScoreMiss"/> does, at once (it never waits).</summary>
    void ShowScoreMiss(string enemyBaseScore, GameObject? hitBulletCollider)
    {
        baseScore = enemyBaseScore;
        var gm = GM.Current;
        if (GM.state != GM.States.play || gm is null || gm.getTutorial()) return;
        var hud = HUD.Instance;
        if (enemyBaseScore != HitOutcome.Miss)
        {
            if (int.TryParse(enemyBaseScore, NumberStyles.Integer, CultureInfo.InvariantCulture, out int points) && points > 0)
                hud?.ShowEnemyScore(Transform.Position, points, "");
            return;
        }
        if (IsClone || hud is null) return;
        hud.CountMiss();
        if (!missPointSet && hitBulletCollider != null && hitBulletCollider!.Transform.FindChild("ExplosionParticles") is { } mark)
            missPoint = mark.Position;
        if (missPoint != Vector3.Zero) hud.ShowMissHit(missPoint);
    }

    /// <summary>Records the hit in the level statistics; a copy's miss is not recorded.</summary>
    public void SendHitData()
    {
        bool nearDeath = collisionObjectParent != null && collisionObjectParent!.GetComponent<Enemy>() is { nearDeath: true };
        if (IsClone && baseScore == HitOutcome.Miss) return;
        AM.Instance?.newHitData(false, bulletMovement?.startPosition ?? Transform.Position, Transform.Position,
            collisionObject?.Name ?? "", collisionObject?.Tag ?? "", killed, baseScore, Rain, nearDeath, objectiveInfo);
    }
}
