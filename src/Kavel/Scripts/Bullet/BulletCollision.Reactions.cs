using System.Collections;
using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the kinds that do not simply die with their outcome's animation. A flying dragon falls,
// a giant takes two body hits, a penguin falls off its wall or dies in its boat, a walrus dies by how
// it moved, a caught fish rides the spear, the zombie of one sloped stage dies facing the slope. The
// timed ones run on the spear's hit component, so they end early when the spear goes.
public partial class BulletCollision
{
    /// <summary>The reaction of the kind <paramref name="kind"/> to a hit on its part <paramref name="o"/>.</summary>
    public void KindReaction(string kind, GameObject o, GameObject p, SkeletonAnimation? e)
    {
        switch (kind)
        {
            case "WurstZombie": WurstException(o, p, e); break;
            case "ShepardDragon": ShepardException(o, p, e); break;
            case "HipsterGiant" or "SailorGiant" or "ArmorGiant" or "ArmorSailorGiant": GiantException(o, e); break;
            case "PinguinViking" or "PinguinVikingAlone": PinguinException(o, p, e); break;
            case "DasWalrus" or "DasWalrusSkater" or "RocketWalrus": WalrusException(kind, o, p, e); break;
            case "FishAlone": FishException(p); break;
            case "ChickenDragon" when o.Name == "FishCollider": FishException(p); break;
            case "IceBaron": IceBaronException(p); break;
            case "DiscoBaron" when o.Name != "ShieldCollider": IceBaronException(p); break;
        }
    }

    static void Play(SkeletonAnimation? e, string animation) => e?.AnimationState.SetAnimation(0, animation, false);

    static void Attach(SkeletonAnimation? e, string slot, string attachment) => e?.Skeleton.SetAttachment(slot, attachment);

    /// <summary>The walking DJ tells its train; on the sloped stage "2.1_4" the zombie dies facing the slope.</summary>
    public void WurstException(GameObject collisionObject, GameObject collisionObjectParent, SkeletonAnimation? enemySkeleton)
    {
        if (collisionObjectParent.Name == "WurstZombie_DjTrain") collisionObjectParent.Transform.Root.GameObject.SendMessage("DjWurstKilled");
        if (Utils.CurrentLevelStage() != "2.1_4") return;
        var t = collisionObjectParent.Transform;
        float x = t.Position.X;
        var tilted = new Vector3(0f, 0f, -30f);
        if (collisionObject.Name == "HeadCollider")
        {
            if (x < 5695f)
            {
                Play(enemySkeleton, "headshot death");
                t.EulerAngles = Vector3.Zero;
            }
            else if (x <= 5795f)
            {
                Play(enemySkeleton, "headshot death backward");
                t.EulerAngles = tilted;
            }
            else if (x <= 6140f) Play(enemySkeleton, "headshot death");
            else if (x <= 6340f)
            {
                Play(enemySkeleton, "headshot death");
                t.EulerAngles = tilted;
            }
            else Play(enemySkeleton, "headshot death");
        }
        else if (collisionObject.Name == "TorsoCollider")
        {
            if (x < 5695f)
            {
                Play(enemySkeleton, "body death forward");
                t.EulerAngles = Vector3.Zero;
            }
            else if (x > 6140f && x <= 6340f)
            {
                Play(enemySkeleton, "body death forward");
                t.EulerAngles = tilted;
            }
        }
    }

    /// <summary>The flying dragon drops to the floor, the longer the higher it flew, and lies there.</summary>
    public void ShepardException(GameObject collisionObject, GameObject collisionObjectParent, SkeletonAnimation? enemySkeleton)
    {
        float floor = Utils.FindFloor().Y;
        float d = MathF.Abs(floor - collisionObjectParent.Transform.Position.Y) / 800f;
        Tween.MoveY(collisionObjectParent, floor, d + 0.833f).Ease(Ease.InCubic);
        bool head = collisionObject.Name == "HeadCollider";
        Play(enemySkeleton, head ? "headshot hit" : "body hit");
        Attach(enemySkeleton, "blood", head ? "headshot blood" : "body blood");
        enemySkeleton?.AnimationState.AddAnimation(0, "falling", true, 0f);
        enemySkeleton?.AnimationState.AddAnimation(0, "falling ground", false, d);
    }

    /// <summary>A giant dies of a head shot or of a second body hit; the first only wounds it.</summary>
    public void GiantException(GameObject collisionObject, SkeletonAnimation? enemySkeleton)
    {
        switch (collisionObject.Name)
        {
            case "HeadCollider":
                Play(enemySkeleton, "headshot death");
                Attach(enemySkeleton, "blood", "blood/headshot blood");
                break;
            case "TorsoCollider" when enemySkeleton?.Skeleton.FindSlot("body blood")?.AttachmentName is not null:
                Play(enemySkeleton, "body death");
                Attach(enemySkeleton, "body blood", "blood/body blood 2");
                DisableColliders(collisionObject);
                break;
            case "TorsoCollider":
                Play(enemySkeleton, "body hit");
                enemySkeleton?.AnimationState.AddAnimation(0, "walking", true, 0f);
                Attach(enemySkeleton, "body blood", "blood/body blood 1");
                break;
            case "ShieldCollider":
                Play(enemySkeleton, "armor hit 2");
                enemySkeleton?.AnimationState.AddAnimation(0, "walking", true, 0f);
                break;
        }
    }

    /// <summary>Tells the struck penguin it is hit; the power hits share this step.</summary>
    public void PinguinExceptionGeneral(GameObject collisionObject, GameObject collisionObjectParent) =>
        collisionObjectParent.GetComponent<PinguinViking>()?.HitPinguin();

    /// <summary>A penguin on a wall falls off it after its death; one in a boat dies where it is.</summary>
    public void PinguinException(GameObject collisionObject, GameObject collisionObjectParent, SkeletonAnimation? enemySkeleton)
    {
        PinguinExceptionGeneral(collisionObject, collisionObjectParent);
        var pinguin = collisionObjectParent.GetComponent<PinguinViking>();
        if (pinguin is null) return;
        pinguin.isHit = true;
        bool head = collisionObject.Name == "HeadCollider";
        if (!head && collisionObject.Name != "TorsoCollider") return;
        switch (pinguin.deathType)
        {
            case "falling":
                Play(enemySkeleton, head ? "headshot death wall" : "body death wall");
                enemySkeleton?.AnimationState.AddAnimation(0, "falling wall", true, 0f);
                StartRoutine(PinguinFall(collisionObjectParent, head ? 0.7f : 0.8f, head ? 1f : 0.4f, enemySkeleton));
                if (pinguin.inBalloon) StartRoutine(UnbindPinguinRoutine(collisionObjectParent, 1.8f));
                break;
            case "normal":
                Play(enemySkeleton, head ? "headshot death boat" : "body death boat");
                break;
        }
    }

    /// <summary>After its delay the penguin drops to just over the floor, then lands.</summary>
    public IEnumerator PinguinFall(GameObject collisionObjecParent, float fallingTime, float delay, SkeletonAnimation? pinguinSkeleton)
    {
        Tween.MoveY(collisionObjecParent, Utils.FindFloor().Y + 10f, fallingTime + 0.5f).Ease(Ease.InCubic).Delay(delay);
        yield return WaitForSeconds.Of(delay + 0.5f + fallingTime);
        Play(pinguinSkeleton, "falling ground wall");
    }

    /// <summary>Lets a dead penguin go of its balloon.</summary>
    public IEnumerator UnbindPinguinRoutine(GameObject pinguin, float unbindTime)
    {
        yield return WaitForSeconds.Of(unbindTime);
        if (pinguin) pinguin.Transform.SetParent(null);
    }

    /// <summary>A walrus dies by how it moved: standing, sliding down to the floor, or knocked back out of the air with the spear in it.</summary>
    public void WalrusException(string kind, GameObject collisionObject, GameObject collisionObjectParent, SkeletonAnimation? enemySkeleton)
    {
        var walrus = collisionObjectParent.GetComponent<DasWalrus>();
        string s = walrus?.state ?? "";
        float floor = Utils.FindFloor().Y;
        void Drop(string animation, float angle)
        {
            Play(enemySkeleton, animation);
            float d = (collisionObjectParent.Transform.Position.Y - floor) / 400f + 0.7f;
            Tween.MoveY(collisionObjectParent, floor + 40f, d).Ease(Ease.InExpo);
            Tween.RotateZ(collisionObjectParent, angle, d * 0.7f).Ease(Ease.OutBack);
        }

        if (collisionObject.Name == "HeadCollider")
        {
            switch (s)
            {
                case "air": Drop("headshot death air", -118f); break;
                case "up": Play(enemySkeleton, "headshot death normal"); break;
                case "slide": Drop("headshot death slide", -148f); break;
            }
        }
        else if (collisionObject.Name == "TorsoCollider")
        {
            switch (s)
            {
                case "air":
                    if (!Rain && trail != null) trail!.Transform.SetParent(Transform);
                    collisionObjectParent.Transform.SetParent(Transform);
                    StartRoutine(Kickback(0.2f, collisionObjectParent, enemySkeleton));
                    break;
                case "up":
                    KavelInBone(collisionObject);
                    Play(enemySkeleton, "body death normal");
                    break;
                case "slide":
                    KavelInBone(collisionObject);
                    Drop("body death slide", -148f);
                    break;
            }
        }
        objectiveInfo = s;
        if (walrus is not null) walrus.state = "death";
    }

    /// <summary>The spear carries the walrus back a little, then lets it fall with the spear stuck in it.</summary>
    public IEnumerator Kickback(float time, GameObject collisionObjectParent, SkeletonAnimation? enemySkeleton)
    {
        Play(enemySkeleton, "air");
        var t = Transform;
        Tween.Move(GameObject, t.Position + t.Right * Rng.Range(40f, 50f), time).Ease(Ease.OutExpo);
        Tween.RotateLocalZ(GameObject, t.LocalEulerAngles.Z - 15f, time).Ease(Ease.InExpo);
        yield return WaitForSeconds.Of(time);
        if (!collisionObjectParent) yield break;
        Tween.CancelAll(collisionObjectParent);
        if (!Rain && trail != null) trail!.Transform.SetParent(null);
        collisionObjectParent.Transform.SetParent(null);
        Transform.SetParent(collisionObjectParent.Transform);
        Play(enemySkeleton, "body death air");
        float floor = Utils.FindFloor().Y;
        float d = (collisionObjectParent.Transform.Position.Y - floor) / 400f + 0.7f;
        Tween.MoveY(collisionObjectParent, floor + 33f, d).Ease(Ease.InExpo);
        Tween.RotateZ(collisionObjectParent, -118f, d * 0.7f).Ease(Ease.OutBack);
    }

    /// <summary>A caught fish (or a chicken dragon struck at its fish) rides on the flying spear.</summary>
    public void FishException(GameObject collisionObjectParent)
    {
        if (!Rain && trail != null) trail!.Transform.SetParent(Transform);
        collisionObjectParent.Transform.SetParent(Transform);
        if (collisionObjectParent.GetComponent<FishAlone>() is { type: "bucket" }) objectiveInfo = "fishBucket";
        if (collisionObjectParent.GetComponent<ChickenDragon>() is not null) objectiveInfo = "chickenDragonAir";
    }

    public void IceBaronException(GameObject collisionObjectParent) => collisionObjectParent.SendMessage("IceBaronHit");
}
