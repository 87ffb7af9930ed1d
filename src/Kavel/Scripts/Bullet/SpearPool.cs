using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// The thrown spears of a level, used again: a throw, a split copy and a gun shot take a kept spear of
/// the template when one is free, else a new copy. A spear is kept instead of destroyed wherever it
/// would have been (its hammer end, the water, a stage change, the teardown, or the body it sticks in
/// being destroyed): it is switched off, the trail and blood it left behind come back once their own
/// time is up, and its holders (the hero's spear lists and its last spear) forget it, as they would a
/// destroyed spear. Taken again it is exactly a new copy: every object, component, field, trail and
/// particle system of the template's state, and its skeleton at rest. A spear whose trail or blood is
/// still out waits; one whose scene went is dropped. The kept spears belong to the level's scene.
/// A pool that switches off an object a spear may stick in (an enemy kept for use again) gives its
/// spears back first with <see cref="GiveBackFrom"/>.
/// </summary>
public static class SpearPool
{
    /// <summary>One kept spear, with what the engine does not put back of it.</summary>
    sealed class Spear
    {
        public readonly KeptCopy copy;
        public readonly SkeletonAnimation? skeleton;
        public readonly List<ParticleSystem> systems;
        public readonly bool[] collisions;
        public readonly List<TrailRenderer> trails;
        public readonly BulletCollision? collision;

        public Spear(GameObject template, GameObject go)
        {
            copy = KeptCopy.Make(template, go, Kept);
            skeleton = go.GetComponent<SkeletonAnimation>();
            systems = go.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
            collisions = new bool[systems.Count];
            for (int i = 0; i < collisions.Length; i++) collisions[i] = systems[i].CollisionEnabled;
            trails = go.GetComponentsInChildren<TrailRenderer>(includeInactive: true);
            collision = go.GetComponent<BulletCollision>();
        }

        public void Restore()
        {
            copy.Restore();
            if (skeleton is not null)
            {
                skeleton.AnimationState.ClearTracks();
                skeleton.Skeleton.SetToSetupPose();
                skeleton.TimeScale = skeleton.timeScale;
            }
            for (int i = 0; i < systems.Count; i++) systems[i].CollisionEnabled = collisions[i];
            foreach (var trail in trails) trail.Clear();
            // The spear's own record of its last hit, which a new spear does not have yet.
            collision?.ForgetLastOutcome();
        }
    }

    // A landed spear has its collapse and glow going, and starts them from callbacks, while its entries of the flight are not free yet.
    const int SkeletonEntries = 8;

    static readonly List<Spear> free = new();
    static readonly List<Spear> all = new();

    /// <summary>A spear of the template at the place: a kept one when one is free, else a new one.</summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation)
    {
        // The last kept first: a spear thrown before has grown its working lists already, so the
        // spears made ahead are taken only when a stage needs more at once.
        for (int i = free.Count - 1; i >= 0; i--)
        {
            var spear = free[i];
            if (spear.copy.IsBroken)
            {
                // Gone with its scene.
                free.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(spear.copy.Template, template) || !spear.copy.CanRestore) continue;
            free.RemoveAt(i);
            spear.Restore();
            var go = spear.copy.Root;
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            return go;
        }
        DropBroken();
        var made = EngineObject.Instantiate(template, position, rotation);
        all.Add(new Spear(template, made));
        return made;
    }

    /// <summary>
    /// Spears of the template made when the level loads, kept until thrown: as many as a stage holds
    /// at once (those lying where they landed and those stuck in enemies wait for the stage's end), so
    /// the throws of a level copy nothing.
    /// </summary>
    public static void MakeAhead(GameObject template, int count)
    {
        // A level loads: the spears of the scenes unloaded before go with them, so a long run holds one level's spears.
        DropBroken();
        int free = 0;
        foreach (var spear in SpearPool.free)
            if (!spear.copy.IsBroken && ReferenceEquals(spear.copy.Template, template)) free++;
        for (; free < count; free++)
        {
            var made = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            made.GetComponent<SkeletonAnimation>()?.AnimationState.ReserveEntries(SkeletonEntries);
            made.GetComponent<BulletMovement>()?.PrepareAhead();
            made.GetComponent<BulletCollision>()?.PrepareAhead();
            var spear = new Spear(template, made);
            all.Add(spear);
            spear.copy.KeepNow();
        }
    }

    /// <summary>Forgets every spear whose scene has gone, free or not.</summary>
    static void DropBroken()
    {
        free.RemoveAll(s => s.copy.IsBroken);
        all.RemoveAll(s => s.copy.IsBroken);
    }

    /// <summary>A spear is kept: its holders forget it, and it waits for the next throw.</summary>
    static void Kept(KeptCopy copy)
    {
        Spear? spear = null;
        foreach (var s in all)
            if (ReferenceEquals(s.copy, copy)) spear = s;
        if (spear is null) return;
        var go = copy.Root;
        Utils.Player?.GetComponent<Player>()?.ForgetBullet(go);
        if (go.GetComponent<BulletMovement>() is { } flight) Utils.Kavel?.GetComponent<Kavel>()?.ForgetBullet(flight);
        free.Add(spear);
    }

    /// <summary>Gives back at once every spear stuck in <paramref name="host"/> or below it, and the blood spears left there, as its destroy would.</summary>
    public static void GiveBackFrom(GameObject host) => KeptCopy.TakeOutBelow(host);

    /// <summary>Kept spears (their scene still loaded), free for a throw or still waiting for their trail or blood.</summary>
    public static int KeptCount
    {
        get
        {
            int n = 0;
            foreach (var spear in free)
                if (!spear.copy.IsBroken) n++;
            return n;
        }
    }

    /// <summary>Kept spears the next throw can take.</summary>
    public static int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var spear in free)
                if (spear.copy.CanRestore && !spear.copy.IsBroken) n++;
            return n;
        }
    }

    public static void ResetClassValues()
    {
        free.Clear();
        all.Clear();
    }
}
