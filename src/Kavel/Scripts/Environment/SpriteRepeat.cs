using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game;

/// <summary>
/// Tiles a stretched sprite: when created, the object's scaled sprite is replaced by a grid of copies at
/// the sprite's own size, laid out from the object's position to the left and downwards over the area
/// the scaled sprite covered, each a child of the object.
/// </summary>
public sealed class SpriteRepeat : Behaviour
{
    public SpriteRenderer? sprite;

    protected override void Awake()
    {
        sprite = GetComponent<SpriteRenderer>();
        if (sprite?.Sprite is null) return;
        var size = sprite.Bounds.Size;
        float width = size.X, height = size.Y;
        var scale = Transform.LocalScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        float w = width / scale.X, h = height / scale.Y;
        if (!(w > 0f) || !(h > 0f)) return;

        var origin = Transform.Position;
        var template = new GameObject(GameObject.Name + " tile");
        template.Transform.Position = origin;
        var tile = template.AddComponent<SpriteRenderer>();
        tile.Sprite = sprite.Sprite;
        tile.SortingLayerName = sprite.SortingLayerName;
        tile.SortingOrder = sprite.SortingOrder;

        float columns = MathF.Round(width, MidpointRounding.ToEven), rows = MathF.Round(height, MidpointRounding.ToEven);
        for (int j = 0; j * h < rows; j++)
            for (int i = 0; i * w < columns; i++)
            {
                var copy = Instantiate(template, new Vector3(origin.X - i * w, origin.Y - j * h, origin.Z), Quaternion.Identity);
                copy.Transform.SetParent(Transform, worldPositionStays: true);
            }
        Destroy(template);
        sprite.Enabled = false;
    }
}
