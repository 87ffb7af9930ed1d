using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Placeholder art for a part drawn by a renderer the window does not draw itself (a skeleton's mesh):
/// the sprite here shows exactly while that renderer is on, on its sorting layer, at its order plus an offset.
/// </summary>
public sealed class RendererMirror : Behaviour
{
    public Renderer? source;
    public int orderOffset;

    [NotCopied] SpriteRenderer? sprite;

    protected override void LateUpdate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite is null || source is null) return;
        bool on = source && source.Enabled && source.GameObject.ActiveInHierarchy;
        if (sprite.Enabled != on) sprite.Enabled = on;
        if (sprite.SortingLayerName != source.SortingLayerName) sprite.SortingLayerName = source.SortingLayerName;
        sprite.SortingOrder = source.SortingOrder + orderOffset;
    }
}
