using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: world 2's boss. On the sea serpent's stage the hero stands in the middle and throws both
// ways: at the open mouth while a jaw attack hovers (and in the dying loop), at a minion walking up from
// the right, and at a low jump's head at the top of its leap, from the moment the leap starts (the spear
// takes its stretch and its flight to get there).
public sealed partial class ScriptedPlayer
{
    SeaSerpent? serpent;

    /// <summary>A point chosen for a throw holds until the spear has gone: the serpent's pose changes meanwhile.</summary>
    Vector3 serpentAim;
    int serpentAimUntil = -1;

    /// <summary>Where to throw on the serpent's stage; null when there is nothing to throw at now.</summary>
    Vector3? SerpentPoint()
    {
        if (Time.FrameCount <= serpentAimUntil) return serpentAim;
        var p = SerpentPointNow();
        if (p is { } aim)
        {
            serpentAim = aim;
            serpentAimUntil = Time.FrameCount + HoldFrames + 2;
        }
        return p;
    }

    Vector3? SerpentPointNow()
    {
        if (GM.Current?.stageId != SeaSerpent.BossStage || Utils.CurrentLevel() != "2.2") return null;
        if (serpent == null) serpent = GameObject.Find("SeaSerpent")?.GetComponent<SeaSerpent>();
        var s = serpent;
        if (s == null || !s!.Enabled || s.won || s.serpentSkeleton is null) return null;
        var hero = Utils.Player;
        var entry = s.serpentSkeleton.AnimationState.GetCurrent(0);
        var at = s.Transform.Position;
        float facing = s.Transform.Right.X < 0f ? -1f : 1f;
        if (entry is not null)
        {
            if (entry.Name == "attack" && entry.TrackTime < 0.6f) return Ahead(at, facing, SerpentTemplate.AttackHover + SerpentTemplate.MouthAhead);
            // The dying head sways on the spot: the mouth's box where it is now.
            if (entry.Name == "death loop" && s.Transform.FindChild(SeaSerpent.Mouth) is { } mouth && mouth.GameObject.GetComponent<BoxCollider2D>() is { } box)
                return mouth.TransformPoint(new Vector3(box.Offset.X, box.Offset.Y, 0f));
        }
        if (hero is not null)
        {
            // The nearest minion that has landed on the peak, on either side: they walk at the hero.
            Enemy? nearest = null;
            float best = 900f, heroX = hero.Transform.Position.X;
            foreach (var minion in s.minions)
            {
                if (minion == null || !minion.ActiveInHierarchy || minion.GetComponent<ChickenDragon>() is not { isDead: false, state: "walking" } e) continue;
                float d = MathF.Abs(e.Transform.Position.X - heroX);
                if (d >= 60f && d < best) (nearest, best) = (e, d);
            }
            if (nearest is not null)
            {
                var head = nearest.Transform.FindChild("HeadCollider")?.Position ?? nearest.Transform.Position + new Vector3(0f, 60f, 0f);
                return head + new Vector3(head.X > heroX ? -25f : 25f, 0f, 0f);
            }
        }
        if (entry is { Name: "low jump", TrackTime: < 0.45f }) return Ahead(at, facing, SerpentTemplate.LowJumpTop);
        return null;
    }

    DiscoBall? ball;
    string? ballStage;

    /// <summary>A disco ball's boost that has landed and holds the stage open; null when there is none.</summary>
    Vector3? BoostPoint()
    {
        string key = Utils.CurrentLevelStage();
        if (!ReferenceEquals(key, ballStage))
        {
            ballStage = key;
            ball = Array.IndexOf(EnemyProps.DiscoBallStages, key) < 0 ? null : GameObject.Find("DiscoBall_" + key)?.GetComponent<DiscoBall>();
        }
        var boost = ball == null ? null : ball!.boost;
        if (boost == null || !ball!.boostReleased || boost!.GetComponent<PolygonCollider2D>() is not { Enabled: true }) return null;
        return boost.Transform.Position + new Vector3(0f, 30f, 0f);
    }

    static Vector3 Ahead(Vector3 from, float facing, Vector2 by) => from + new Vector3(facing * by.X, by.Y, 0f);
}
