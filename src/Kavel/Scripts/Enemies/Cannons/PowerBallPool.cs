using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Power balls that have ended, kept switched off under one holder "PowerBalls" and handed out again, so
/// that a thrower's next ball is no new copy. A ball whose trail was left to fade where it ended is
/// handed out only once the trail has had its time. The holder belongs to the level's scene: a reload
/// or the next scene takes it, and the kept balls with it.
/// </summary>
public static class PowerBallPool
{
    static readonly List<PowerBall> kept = new();
    static GameObject? holder;

    /// <summary>Balls kept, ready or not.</summary>
    public static int KeptCount => kept.Count;

    /// <summary>
    /// A ball of <paramref name="template"/> at the given place, as <c>Instantiate(template, position,
    /// rotation, parent)</c> makes it: a kept one when one is ready (its component off; switching it on
    /// throws it), else a new copy.
    /// </summary>
    public static GameObject Take(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        float now = Time.TimeSinceStart;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var ball = kept[i];
            if (ball == null)
            {
                kept.RemoveAt(i);
                continue;
            }
            if (!ReferenceEquals(ball.madeFrom, template) || now < ball.readyAt) continue;
            kept.RemoveAt(i);
            ball.HandOutAgain(template, position, rotation, parent);
            return ball.GameObject;
        }
        var made = EngineObject.Instantiate(template, position, rotation, parent);
        if (made.GetComponent<PowerBall>() is { } component) component.madeFrom = template;
        return made;
    }

    /// <summary>Makes <paramref name="count"/> balls of <paramref name="template"/> and keeps them ready, for the throws to come.</summary>
    public static void Reserve(GameObject template, int count)
    {
        // A level loads: the balls kept in scenes unloaded since went with them.
        kept.RemoveAll(static b => b == null);
        for (int i = 0; i < count; i++)
        {
            var made = EngineObject.Instantiate(template);
            if (made.GetComponent<PowerBall>() is not { } ball)
            {
                EngineObject.Destroy(made);
                return;
            }
            ball.madeFrom = template;
            ball.ended = true;
            PutAway(ball, 0f);
        }
    }

    /// <summary>Keeps an ended ball, switched off, for a throw from <paramref name="readyAt"/> (game time) on.</summary>
    internal static void PutAway(PowerBall ball, float readyAt)
    {
        if (holder == null) holder = new GameObject("PowerBalls");
        ball.readyAt = readyAt;
        ball.GameObject.SetActive(false);
        ball.Transform.SetParent(holder!.Transform, worldPositionStays: true);
        kept.Add(ball);
    }

    internal static void ResetClassValues()
    {
        kept.Clear();
        holder = null;
    }
}
