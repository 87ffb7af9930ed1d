using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

// This part: the hazards of worlds 3 to 6 and the ancient eye. A live trigger of a hazard in view (a
// laser turret's, the snake mech's, the automatic harpoon gun's, the gate's) comes first, since it holds the stage or kills; then a
// rocket waiting to dive; then the eye's open eye. Each is looked up through the object that made it,
// found once per stage, so a frame walks no scene.
public sealed partial class ScriptedPlayer
{
    bool atHazard;
    int hazardsStage = -1;
    string hazardsLevel = "";
    readonly List<LaserTurret> turrets = new(4);
    SnakeMech? snakeMech;
    HarpoonGunAutomatic? automaticGun;
    AncientEye? eye;

    /// <summary>The turrets, the snake mech and the eye of this stage, found when the stage changes.</summary>
    void FindHazards()
    {
        int stage = GM.Current?.stageId ?? 0;
        string level = Utils.CurrentLevel();
        // A retry's reload replaces them all at the same stage.
        bool reloaded = (turrets.Count > 0 && turrets[0] == null) || (hadMech && snakeMech == null) || (hadEye && eye == null) || (hadGun && automaticGun == null);
        if (stage == hazardsStage && ReferenceEquals(level, hazardsLevel) && !reloaded) return;
        hazardsStage = stage;
        hazardsLevel = level;
        turrets.Clear();
        turrets.AddRange(EngineObject.FindObjectsByType<LaserTurret>());
        snakeMech = GameObject.Find("SnakeMech")?.GetComponent<SnakeMech>();
        automaticGun = GameObject.Find("HarpoonGunAutomatic")?.GetComponent<HarpoonGunAutomatic>();
        eye = GameObject.Find("AncientEye")?.GetComponent<AncientEye>();
        (hadMech, hadEye, hadGun) = (snakeMech != null, eye != null, automaticGun != null);
    }

    bool hadMech, hadEye, hadGun;

    /// <summary>
    /// How far ahead of the hero something at <paramref name="dx"/> (its x less his) stands: negative when he
    /// cannot throw that way. From the middle of 3.1's hill and 4.1's fourth stage he throws either way.
    /// </summary>
    static float Reach(float dx) =>
        Utils.CurrentLevel() is "3.1" or "4.1" && GM.Current?.getPlayerPlace() == GM.PlayerPlaces.Middle ? MathF.Abs(dx) : Facing(dx);

    /// <summary>The hero throws in play, and in the conditional play before level 3.1's gate.</summary>
    static bool Playing() => GM.state is GM.States.play or GM.States.conditionalPlay;

    /// <summary>An enemy this near the hero is shot before any hazard.</summary>
    const float UponReach = 500f;

    static bool Upon(Enemy? enemy) =>
        enemy is not null && Utils.Player is { } hero && MathF.Abs(enemy.Transform.Position.X - hero.Transform.Position.X) < UponReach;

    /// <summary>Where to throw at a hazard now, or null when none waits.</summary>
    Vector3? HazardPoint()
    {
        FindHazards();
        var camera = Camera.Main;
        if (camera is null) return null;
        float cameraX = camera.Transform.Position.X;
        for (int i = 0; i < turrets.Count; i++)
            if (LiveTrigger(turrets[i].trigger, cameraX) is { } p) return p;
        if (snakeMech != null && LiveTrigger(snakeMech!.trigger, cameraX) is { } m) return m;
        if (automaticGun != null && LiveTrigger(automaticGun!.trigger, cameraX) is { } a) return a;
        if (BackgroundManager3.BM3 is { tolvaTrigger: { } gate } && LiveTrigger(gate, cameraX) is { } g) return g;
        if (BoostPoint(cameraX) is { } b) return b;
        if (RocketPoint(cameraX) is { } r) return r;
        return EyePoint();
    }

    /// <summary>A trigger that can still be hit (its collider on), in view ahead of the hero.</summary>
    static Vector3? LiveTrigger(GameObject? trigger, float cameraX)
    {
        if (trigger == null || !trigger!.ActiveInHierarchy) return null;
        var collider = trigger.GetComponent<Collider2D>();
        if (collider is null || !collider.Enabled) return null;
        var p = trigger.Transform.Position;
        return MathF.Abs(p.X - cameraX) < 700f ? p : null;
    }

    /// <summary>An opened boost that a balloon or the snake mech dropped: it holds the stage until shot.</summary>
    Vector3? BoostPoint(float cameraX)
    {
        if (snakeMech != null && LiveBoost(snakeMech!.boost, cameraX) is { } m) return m;
        var holder = NewSpawnManager.NSM?.enemiesTransform;
        if (holder == null) return null;
        var children = holder!.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Balloon>() is { } balloon && LiveBoost(balloon.boost, cameraX) is { } p) return p;
        return null;
    }

    static Vector3? LiveBoost(Boost? boost, float cameraX)
    {
        if (boost == null || boost!.IsDestroyed || boost.GetComponent<PolygonCollider2D>() is not { Enabled: true }) return null;
        var hero = Utils.Player;
        var p = boost.Transform.Position;
        if (hero is null || MathF.Abs(p.X - cameraX) > 700f || Reach(p.X - hero.Transform.Position.X) < 40f) return null;
        return p + new Vector3(0f, 30f, 0f);
    }

    /// <summary>A rocket in view ahead of the hero that has not yet dived low.</summary>
    static Vector3? RocketPoint(float cameraX)
    {
        var hero = Utils.Player;
        if (hero is null) return null;
        var rockets = EyeRocket.Live;
        for (int i = 0; i < rockets.Count; i++)
        {
            var r = rockets[i];
            if (r.exploded || r.IsDestroyed) continue;
            var p = r.Transform.Position;
            if (MathF.Abs(p.X - cameraX) > 700f || Reach(p.X - hero.Transform.Position.X) < 150f) continue;
            return p;
        }
        return null;
    }

    /// <summary>The open eye while the eye fights, or its closed eye while its ray sweeps (a hit breaks the ray).</summary>
    Vector3? EyePoint()
    {
        var e = eye;
        if (e == null || !e!.Enabled || e.bossDead) return null;
        if (e.attackState is "cutscene" or "stop") return null;
        return e.WeakPoint();
    }
}
