using System.Numerics;

namespace Kavel.Engine;

/// <summary>
/// Draws the particle system on its object: every live particle as a small square (or dot) of its
/// current size and colour, sorted with the other renderers by its sorting layer and order.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    SpriteShape dotShape = SpriteShape.Rectangle;
    [NotCopied] ParticleSystem? system;

    /// <summary>The outline each particle is drawn as: a square by default, or a dot (<see cref="SpriteShape.Ellipse"/>).</summary>
    public SpriteShape DotShape
    {
        get => dotShape;
        set => dotShape = value;
    }

    /// <summary>The system on the same object, or null when there is none.</summary>
    public ParticleSystem? System
    {
        get
        {
            if (system is null || system.destroyed) system = GameObject.GetComponent<ParticleSystem>();
            return system;
        }
    }

    protected override bool HasContent => System is { ParticleCount: > 0 } ps && ps.IsActiveAndEnabled;

    public override Bounds Bounds => System is { } ps ? ps.WorldBounds() : new Bounds(Transform.Position, Vector3.Zero);

    internal override void Describe(ref DrawItem item)
    {
        if (System is { } ps) item.Tint = ps.StartColor;
    }

    internal override void Paint(IPainter painter)
    {
        var ps = System;
        if (ps is null || ps.ParticleCount == 0) return;
        bool world = ps.SimulationSpace == ParticleSimulationSpace.World;
        var m = world ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        var endTint = ps.EndTint;
        float endSize = ps.EndSizeFactor;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.NormalizedAge;
            float size = p.size * (1f + (endSize - 1f) * t);
            if (size <= 0f) continue;
            var colour = p.color * Color.LerpUnclamped(Color.White, endTint, t);
            if (colour.A <= 0f) continue;
            var w = world ? p.position : Vector3.Transform(p.position, m);
            float half = size * 0.5f;
            painter.FillShape(new ShapeDrawing
            {
                Shape = dotShape,
                Transform = Matrix3x2.CreateTranslation(w.X, w.Y),
                Min = new Vector2(-half, -half),
                Max = new Vector2(half, half),
                Fill = colour,
            });
        }
    }
}
