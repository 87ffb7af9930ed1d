/*
 * Turns a contact of the spear with another object into a HitOutcome and plays it.
 * ExecuteCollision stores the contact's context in fields through ReadContext, switches on the
 * struck object's tag to build an outcome, and hands it to Result, which plays it through
 * PlayOutcome. Enemy tags go through EnemyCollision, which looks the outcome up in EnemyOutcome, a
 * static table that reads no spear state. The blood effects and the hit record read the same
 * context fields later, so they must be filled before Result runs. Outcomes are recycled through
 * HitOutcome.GiveBack, so a reference to one must not be kept past the spear's next hit.
 */
using Kavel.Engine;

namespace Kavel.Game;

// This part: what one resolved contact means, by the struck object's tag and, for enemies, by the
// enemy's kind and the part struck. Each case that reacts starts the outcome routine first and then
// tells the struck object; a contact no case names has no effect and the spear flies on.
public partial class BulletCollision
{
    /// <summary>Resolves one contact of the spear collider <paramref name="hitBulletCollider"/> with <paramref name="hitObject"/>.</summary>
    public virtual void ExecuteCollision(GameObject hitObject, GameObject hitBulletCollider)
    {
        var o = hitObject;
        var s = hitBulletCollider;
        // Has to run before the locals below are copied, since it fills the fields they come from.
        // Layer, order, parent and skeleton can still stem from an earlier contact when this
        // object's parent supplies none.
        ReadContext(o);
        string layer = enemyLayer;
        int order = enemyOrder;
        // Null until the spear has touched something with a parent, hence the null tests on p in
        // the cases below.
        var p = collisionObjectParent;
        var e = enemySkeleton;

        switch (o.Tag)
        {
            case "Floor" or "Obstacle":
                Result(HitOutcome.Landing(o, s));
                break;
            case "EnemyObstacleBalloon" or "EnemyObstacleBoat":
            {
                // The step of 2 leaves room for the trail: with the obstacle at order 5,
                // SortingLayerChange puts the spear at 7, its particles at 8 and its trail at 6,
                // all still above the obstacle.
                var h = HitOutcome.Landing(o, s).DrawnBy(layer, order + 2);
                h.inBone = true;
                Result(h);
                break;
            }
            case "SeaSerpentBad":
            {
                var h = HitOutcome.Landing(o, s);
                h.inBone = true;
                Result(h);
                break;
            }
            // No stop flag here: StopKavel would overwrite the InWater state that ResultNow sets.
            // The miss resets the multiplier to 1 unless the spear is a clone.
            case "Water":
                Result(HitOutcome.Make(o, releaseTrail: true, disableBulletColliders: true, otherState: BulletMovement.InWater,
                    hitBulletCollider: s, particleType: HitOutcome.Obstacle, scoreMiss: HitOutcome.Miss));
                // The spear keeps moving in its water state, so it is removed by time, 5 s after
                // the contact.
                Destroy(GameObject, 5f);
                break;
            case "OffScreen":
                Result(HitOutcome.Make(o, disableRenderer: true, releaseTrail: true, disableBulletColliders: true, stop: true,
                    scoreMiss: HitOutcome.Miss));
                break;
            // Plays no outcome and only remembers the place. When a miss follows, ShowScoreMiss
            // marks this point instead of the ExplosionParticles child of the collider that hit; a
            // later MissPoint contact overwrites it.
            case "MissPoint":
                missPoint = Transform.Position;
                missPointSet = true;
                break;
            case "ToForeground":
                Result(HitOutcome.For(o).DrawnBy("Foreground", 2));
                break;
            // SortingLayerChange reads order 0 as "leave the order alone", so only the layer
            // changes. It also leaves the trail out for this tag.
            case "ToBullet":
                Result(HitOutcome.For(o).DrawnBy("Bullet", 0));
                break;
            case "TutorialOffTarget" or "FloorMoving" or "Ball" or "GolemHandBad":
                Result(HitOutcome.Shatter(o, s));
                break;
            case "TutorialTarget":
                Result(HitOutcome.Make(o, sfx: "hit body", releaseTrail: true, disableBulletColliders: true, stop: true, collapse: true,
                    hitBulletCollider: s, particleType: HitOutcome.Obstacle, scoreMiss: "100", inBone: true));
                // Sent after Result, which for this tag has already run the whole outcome, hit
                // record included. Without a bulletMovement the target is told false.
                o.SendMessage("TotemTargetHit", bulletMovement?.is3kavel ?? false);
                break;
            case "Harpoon":
            {
                var h = HitOutcome.Strike(o);
                h.sfx = "hit harpoon";
                h.scoreMiss = "100";
                Result(h);
                o.SendMessage("HarpoonBulletHit");
                break;
            }
            case "PowerBall":
            {
                var h = HitOutcome.Strike(o);
                h.sfx = "hit powerball";
                h.scoreMiss = "100";
                Result(h);
                o.GetComponent<PowerBall>()?.ReleaseParticles(true);
                break;
            }
            case "Boost":
            {
                var h = DrawnOver(HitOutcome.Strike(o), o);
                h.scoreMiss = "100";
                Result(h);
                o.SendMessage("BoostHit", false);
                break;
            }
            case "Trigger":
            {
                var h = DrawnOver(HitOutcome.Strike(o), o);
                h.sfx = "hit trigger";
                // ShowScoreMiss pops up points only above zero, so "0" shows none, yet it still
                // becomes baseScore and goes into the hit record.
                h.scoreMiss = "0";
                Result(h);
                o.SendMessage("TriggerHit");
                break;
            }
            case "Teleport":
            {
                var h = HitOutcome.Strike(o);
                h.sfx = "hit teleport";
                h.scoreMiss = "0";
                Result(h);
                o.Transform.Root.GameObject.SendMessage("HitTeleport", o);
                break;
            }
            case "SeaSerpent":
            {
                var h = HitOutcome.Strike(o).DrawnBy(layer, order + 40);
                // The spear has to stay visible because inBone makes it a child of the struck
                // part, to travel with the serpent.
                h.disableRenderer = false;
                h.inBone = true;
                h.frontBlood = true;
                Result(h);
                SerpentHit(p, o);
                break;
            }
            // The one tag besides "Enemy" whose second part waits for the end of the frame (not
            // for the rain power), so SerpentHit is started before the spear stops.
            case "SeaSerpentMouth":
                Result(HitOutcome.Strike(o));
                SerpentHit(p, o);
                break;
            case "AncientEye":
            {
                var h = HitOutcome.Strike(o).DrawnBy(layer, order + 2);
                h.inBone = true;
                h.frontBlood = true;
                Result(h);
                o.Transform.Root.GameObject.SendMessage("HitEye");
                break;
            }
            case "AncientEyeRing":
                Result(HitOutcome.Shatter(o, s).DrawnBy(layer, order + 2));
                break;
            case "AncientEyeRocket":
            {
                var h = HitOutcome.Strike(o).DrawnBy(layer, order + 2);
                h.sfx = "small explosion";
                h.scoreMiss = "100";
                Result(h);
                // The parent explodes here, whereas a "BulletTolvaBoss" gets the same message on
                // the struck object itself.
                p?.SendMessage("SelfExplode");
                break;
            }
            case "VikingKingBad":
            {
                var h = HitOutcome.Shatter(o, s).DrawnBy(layer, order + 2);
                // With no particle type, AdditonalParticles finds no child to switch on, so this
                // hit shows no impact particles.
                h.particleType = null;
                Result(h);
                p?.SendMessage("HitBadCollider");
                break;
            }
            case "VikingKingHelmet" or "VikingKingBrain":
            {
                bool brain = o.Tag == "VikingKingBrain";
                var h = HitOutcome.Make(o, sfx: "hit body", releaseTrail: true, disableBulletColliders: true, stop: true, collapse: true,
                    hitBulletCollider: s, scoreMiss: "300", inBone: true, frontBlood: brain);
                // The drawing order comes from the part's own child renderer, not from the
                // parent's as in ReadContext. DrawnBy changes h itself, so its return value can be
                // dropped; without such a renderer the outcome keeps the order Make gave it.
                if (o.Transform.FindChild(brain ? "Brain" : "Helmet")?.GameObject.GetComponent<Renderer>() is { } r)
                    h.DrawnBy(r.SortingLayerName, r.SortingOrder + 2);
                Result(h);
                p?.SendMessage(brain ? "HitGoodColliderBrain" : "HitGoodColliderHelmet");
                break;
            }
            case "GolemHand":
                Result(HitOutcome.Strike(o));
                if (p is not null)
                {
                    // The golem gets the position of the spear's TopTransform, or of the spear
                    // itself when that child is missing. The parent's name tells it which part was
                    // struck.
                    var top = Transform.FindChild("TopTransform") ?? Transform;
                    p.Transform.Root.GameObject.GetComponent<Golem>()?.HitGolem(p.Name, top.Position);
                }
                break;
            case "DjHitpoint":
                Result(HitOutcome.Strike(o));
                // Having a grandparent implies having a parent, so p is then surely this object's
                // own parent and not one kept from an earlier contact.
                if (p is not null && o.Transform.Parent?.Parent is { } hitpoint)
                    p.Transform.Root.GameObject.GetComponent<DjTrain>()?.HitDj(hitpoint.GameObject);
                break;
            case "ConveyorHitpoint" or "DjLaserTrigger" or "DjSwitch":
            {
                var h = HitOutcome.Strike(o);
                h.scoreMiss = "0";
                // Used twice: its renderer gives the drawing order, and its name identifies the
                // switch. A "DjSwitch" without a grandparent still plays its outcome, but no
                // message goes out.
                var grandparent = o.Transform.Parent?.Parent?.GameObject;
                if (grandparent?.GetComponent<Renderer>() is { } r) h.DrawnBy(r.SortingLayerName, r.SortingOrder + 2);
                Result(h);
                var root = o.Transform.Root.GameObject;
                if (o.Tag == "ConveyorHitpoint") root.SendMessage("ChangeConveyorDirection");
                else if (o.Tag == "DjLaserTrigger") root.SendMessage("LaserTriggerHit");
                else if (grandparent is not null) root.SendMessage("SwitchHit", grandparent.Name);
                break;
            }
            case "TolvaBossLaser":
            {
                var h = HitOutcome.Strike(o);
                h.scoreMiss = "0";
                Result(h);
                o.Transform.Root.GameObject.SendMessage("LaserColliderHit");
                break;
            }
            case "TolvaBossSwitch":
            {
                var h = HitOutcome.Strike(o);
                h.scoreMiss = "0";
                Result(h);
                o.Transform.Root.GameObject.SendMessage("SwitchHit", o);
                break;
            }
            case "TolvaBoss":
                Result(HitOutcome.Strike(o));
                o.Transform.Root.GameObject.SendMessage("TolvaBossHit");
                break;
            case "BulletTolvaBoss":
            {
                var h = HitOutcome.Strike(o);
                h.sfx = "small explosion";
                Result(h);
                o.SendMessage("SelfExplode");
                break;
            }
            case "TolvaBossPlayer":
                o.Transform.Parent?.GameObject.SendMessage("TolvaBossPlayerHit");
                // Plays no outcome, so this contact brings no score, multiplier change or hit
                // record. The trail is detached before the spear is destroyed, so that it can fade
                // on its own for 3 s.
                ReleaseTrail();
                Destroy(GameObject);
                break;
            case "Enemy" or "EnemyObstacle":
                EnemyCollision(o, s, layer, order, e, p);
                break;
        }
    }

    /// <summary>The contact's context: the struck object, its parent (kept from the last contact when it has none), kind, skeleton and drawing order.</summary>
    void ReadContext(GameObject o)
    {
        // Kept for SendHitData, which records this object's name and tag, at the end of the frame
        // for an enemy's part.
        collisionObject = o;
        if (o.Transform.Parent is { } parent) collisionObjectParent = parent.GameObject;
        var p = collisionObjectParent;
        // With no parent known, kind, skeleton, layer and order keep their earlier values.
        if (p == null) return;
        kindName = Opponent.KindOf(p!.Name);
        // Kind follows the parent at each contact, but skeleton and drawing order change only when
        // the parent has the component.
        if (p.GetComponent<SkeletonAnimation>() is { } skeleton) enemySkeleton = skeleton;
        if (p.GetComponent<Renderer>() is { } renderer)
        {
            // HeadshotBlood and BodyBlood read these fields too, to draw blood at the enemy's
            // order + 2.
            enemyLayer = renderer.SortingLayerName;
            enemyOrder = renderer.SortingOrder;
        }
    }

    /// <summary>The outcome of the last contact this spear resolved (none while none did); filled again after the spear's next.</summary>
    [NotCopied] public HitOutcome? lastOutcome;

    /// <summary>
    /// Plays the outcome and makes it the spear's last one. The previous outcome goes back only
    /// after the new one has played, and not when both are the same object, which would release an
    /// outcome still in use.
    /// </summary>
    void Result(HitOutcome h)
    {
        var before = lastOutcome;
        lastOutcome = h;
        PlayOutcome(h);
        // The one before is played out (or still waits, and stays its own): filled again by a later hit.
        if (!ReferenceEquals(before, h)) HitOutcome.GiveBack(before);
    }

    /// <summary>The spear forgets its last outcome, as a new spear has none.</summary>
    public void ForgetLastOutcome()
    {
        // The field is cleared before the outcome is handed back, so the spear holds no reference
        // to an object another hit may refill.
        var last = lastOutcome;
        lastOutcome = null;
        HitOutcome.GiveBack(last);
    }

    /// <summary>Drawn just over the struck object's own renderer.</summary>
    static HitOutcome DrawnOver(HitOutcome h, GameObject o)
    {
        if (o.GetComponent<Renderer>() is { } r) h.DrawnBy(r.SortingLayerName, r.SortingOrder + 2);
        return h;
    }

    void SerpentHit(GameObject? p, GameObject o)
    {
        // Without a SeaSerpent on the parent, the contact has just its played outcome and no
        // reaction.
        var serpent = p?.GetComponent<SeaSerpent>();
        if (serpent is not null) StartRoutine(serpent.SerpentHit(o));
    }

    /// <summary>An enemy's part: by kind, then by the part's name.</summary>
    void EnemyCollision(GameObject o, GameObject s, string layer, int order, SkeletonAnimation? e, GameObject? p)
    {
        // Normal speed is restored before Result, because ResultNow starts the hit animation on
        // this skeleton. It happens even when the part turns out to have no outcome.
        if (e is not null) e.TimeScale = 1f;
        var h = EnemyOutcome(kindName, o.Name, o, s, layer, order, e);
        if (h is null) return;
        // Set before Result, since SendHitData passes objectiveInfo on with the record. It is not
        // cleared here, so later records of this spear carry it too.
        if (kindName == "MechaSnake" && o.Name == "ExplosionCollider") objectiveInfo = "mechaExplode";
        // A hat pays once: struck, it takes no more spears, and the next one passes to the head or torso behind it.
        if (kindName == "Dwarf" && o.Name == "HatCollider" && o.GetComponent<Collider2D>() is { } hat) hat.Enabled = false;
        // For the tag "Enemy", sound, score and animation run now, while sticking, KindReaction
        // and the record wait for the end of the frame. For "EnemyObstacle" everything runs at
        // once.
        Result(h);
        if (kindName == "SpinningEye" && o.Name == "HeadCollider") p?.SendMessage("EyeHit");
    }

    /// <summary>The outcome of a hit on an enemy's part, or null when the kind or part has none.</summary>
    public static HitOutcome? EnemyOutcome(string kind, string part, GameObject o, GameObject s, string layer, int order, SkeletonAnimation? e)
    {
        // A null animation means ResultNow starts none, which leaves the death's look to
        // KindReaction. A null skeleton has the same effect.
        HitOutcome Head(string? animation = null)
        {
            var h = HitOutcome.HeadKill(o, layer, order, e);
            h.hitAnimation = animation;
            return h;
        }
        HitOutcome Body(string? animation = null, bool inBone = true)
        {
            var h = HitOutcome.BodyKill(o, layer, order, e);
            h.hitAnimation = animation;
            h.inBone = inBone;
            return h;
        }
        // Unlike a plain head kill, the spear stays visible and stuck in the giant, and BodyBlood
        // adds blood where the shaft crosses the part.
        HitOutcome GiantHead()
        {
            var h = Head();
            h.disableRenderer = false;
            h.inBone = true;
            h.bodyBlood = true;
            return h;
        }
        // A shield or armour keeps the spear stuck in it.
        HitOutcome Stuck(HitOutcome h, bool withSkeleton, string? animation = null)
        {
            // Sticks by becoming a child of the struck part. The skeleton is handed over only on
            // request, and an animation needs it: ResultNow plays one only when both are set.
            h.inBone = true;
            if (withSkeleton) h.enemySkeleton = e;
            h.hitAnimation = animation;
            return h;
        }

        // Both strings must match exactly, so "DasWalrusSkater" and "DasWalrus" have separate
        // rows.
        switch (kind, part)
        {
            // The flying fish has the zombie's rows, which its animations carry.
            case ("WurstZombie" or "FlyingFish", "HeadCollider"): return Head("headshot death");
            case ("WurstZombie" or "FlyingFish", "TorsoCollider"): return Body("body death");
            case ("Dwarf", "HeadCollider"): return Head("headshot death");
            case ("Dwarf", "TorsoCollider"): return Body("body death");
            // Counts as a multiplier step although it is no head kill: at 1.0 with a points factor
            // of 1, the multiplier goes to 1.1. Order - 2 draws the spear behind the dwarf.
            case ("Dwarf", "HatCollider"):
                // The spear stays in the hat and walks on with the dwarf.
                return HitOutcome.Make(o, sfx: "hit body", disableBulletColliders: true, stop: true, otherState: BulletMovement.InFish,
                    sortingLayer: layer, sortingOrder: order - 2, headshotPointsDifference: 1, scoreMiss: "300", inBone: true);
            case ("DasWalrusSkater", "HeadCollider"): return Head("headshot death slide");
            case ("DasWalrusSkater", "TorsoCollider"): return Body("body death slide");
            case ("MechaSnake", "HeadCollider"): return Head("headshot death");
            case ("MechaSnake", "ShieldCollider" or "ShieldCollider2" or "ShieldCollider3"):
                return Stuck(HitOutcome.Shatter(o, s).DrawnBy(layer, order + 2), false);
            case ("MechaSnake", "ExplosionCollider"):
            {
                var h = Head("explode");
                h.headshotBlood = false;
                return h;
            }
            case ("ShepardDragon", "HeadCollider"): return Head();
            case ("ShepardDragon", "TorsoCollider"): return Body();
            case ("ArmorSailorGiant" or "ArmorGiant", "HeadCollider"): return GiantHead();
            // Drawn behind the giant, not in front: at enemy order 10 the spear gets 8, its
            // particles 9 and its trail 7.
            case ("ArmorSailorGiant" or "ArmorGiant", "ShieldCollider"): return Stuck(HitOutcome.Landing(o, s).DrawnBy(layer, order - 2), true);
            case ("PinguinVikingAlone" or "PinguinViking", "HeadCollider"): return Head();
            case ("PinguinVikingAlone" or "PinguinViking", "TorsoCollider"): return Body();
            case ("RedBaron", "HeadCollider"): return Head("headshot death");
            case ("RedBaron", "ShieldCollider"): return Stuck(HitOutcome.Landing(o, s).DrawnBy(layer, order + 2), true, "shield hit");
            case ("DiscoBaron", "HeadCollider"): return Head("headshot death");
            case ("DiscoBaron", "TorsoCollider"): return Body("body death");
            case ("DiscoBaron", "ShieldCollider"): return Stuck(HitOutcome.Shatter(o, s).DrawnBy(layer, order + 2), true, "shield hit");
            case ("DasWalrus" or "RocketWalrus", "HeadCollider"): return Head();
            // The spear does not become a child of the walrus's torso, unlike in the other body
            // kills.
            case ("DasWalrus" or "RocketWalrus", "TorsoCollider"): return Body(inBone: false);
            // The discard matches whatever part was struck, so this kind has one outcome.
            case ("FishAlone", _): return HitOutcome.Catch(o, layer, order, e);
            case ("ChickenDragon", "FishCollider"):
            {
                // A fish caught from the dragon also raises the multiplier, which the plain catch
                // above does not ask for here.
                var h = HitOutcome.Catch(o, layer, order, e);
                h.headshotPointsDifference = 1;
                return h;
            }
            case ("ChickenDragon", "HeadCollider"): return Head("headshot death");
            case ("ChickenDragon", "TorsoCollider"): return Body("body death");
            case ("SpinningEye", "HeadCollider"): return Head();
            case ("SpinningEye", "ShieldCollider2" or "ShieldCollider3"): return HitOutcome.Shatter(o, s).DrawnBy(layer, order + 2);
            case ("IceBaron", "HeadCollider"): return Head("headshot death");
            case ("IceBaron", "TorsoCollider"): return Body("body death");
            case ("SailorGiant" or "HipsterGiant", "HeadCollider"): return GiantHead();
            case ("SailorGiant" or "HipsterGiant", "TorsoCollider"):
            {
                // The first body hit only wounds; the reaction kills at the second.
                var h = Body();
                // Skipping DisableColliders leaves the giant's colliders on, sends no "IsDead" and
                // does not set killed, so a second spear can still strike it. Both body hits get
                // this same outcome; telling them apart is up to the reaction.
                h.disableColliders = false;
                return h;
            }
            // EnemyCollision stops on null: no sound, score or record, and the spear flies on.
            default: return null;
        }
    }
}
