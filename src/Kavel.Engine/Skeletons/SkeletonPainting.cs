using System.Numerics;

namespace Kavel.Engine;

public enum SkeletonPartKind
{
    /// <summary>A bone, drawn as a limb tapering from its start to its tip.</summary>
    Limb,
    /// <summary>The attachment a slot shows, drawn on the slot's bone.</summary>
    Attachment,
}

/// <summary>
/// One shape of a posed skeleton as it is drawn: a limb along a bone, or the attachment a slot shows.
/// The shape's box lies in bone space (x along the bone, from its start); <see cref="Transform"/> carries
/// it into the world through the owning object, mirror included.
/// </summary>
public readonly struct SkeletonPart
{
    public SkeletonPartKind Kind { get; init; }
    public Bone Bone { get; init; }
    /// <summary>The slot of an attachment; null for a limb.</summary>
    public Slot? Slot { get; init; }
    /// <summary>The attachment's name, or the bone's for a limb.</summary>
    public string Name { get; init; }
    /// <summary>The shape hint the attachment is drawn from; null for a limb or the default ellipse.</summary>
    public Sprite? Sprite { get; init; }
    public SpriteShape Shape { get; init; }
    /// <summary>Bone space to world, in the view plane; a negative determinant mirrors.</summary>
    public Matrix3x2 Transform { get; init; }
    public Vector2 Min { get; init; }
    public Vector2 Max { get; init; }
    public Vector2[]? Points { get; init; }
    public float CornerRadius { get; init; }
    /// <summary>Slot colour times the skeleton's tint (times the hint's fill); the limb colour times the tint for a limb.</summary>
    public Color Color { get; init; }
    public Color Outline { get; init; }
    public float OutlineWidth { get; init; }

    /// <summary>The bone's start in the world.</summary>
    public Vector2 Start => Transform.Translation;

    /// <summary>The bone's tip in the world.</summary>
    public Vector2 Tip => Vector2.Transform(new Vector2(Bone.Data.Length, 0f), Transform);

    /// <summary>The middle of the shape's box in the world.</summary>
    public Vector2 Center => Vector2.Transform((Min + Max) * 0.5f, Transform);

    public bool Mirrored => Transform.GetDeterminant() < 0f;

    public ShapeDrawing ToShape() => new()
    {
        Shape = Shape,
        Transform = Transform,
        Min = Min,
        Max = Max,
        CornerRadius = CornerRadius,
        Points = Points,
        Fill = Color,
        Outline = Outline,
        OutlineWidth = OutlineWidth,
    };

    public override string ToString() => $"{Kind} {Name} on {Bone.Name} at {Center}";
}

/// <summary>
/// Draws a posed skeleton as simple jointed shapes: first every bone with a length as a tapered limb,
/// in bone order, then every slot in the draw order that shows an attachment, as a filled shape on its
/// bone. An attachment is an ellipse along its bone unless the table gives it a shape
/// (<see cref="SkeletonBuilder.Shape"/>), which is placed with its pivot at the bone's start and its x
/// along the bone. Everything is tinted by the skeleton's colour (times the renderer's material colour)
/// and placed by the owner's transform.
/// </summary>
public static class SkeletonPainting
{
    /// <summary>Colour of the limbs before the skeleton's tint.</summary>
    public static Color LimbColor => new(0.55f, 0.57f, 0.62f);

    /// <summary>Limb thickness at its start as a fraction of its length; the tip is 40% of that.</summary>
    public const float LimbThickness = 0.2f;

    /// <summary>Height of the default attachment ellipse as a fraction of its bone's length.</summary>
    public const float AttachmentThickness = 0.6f;

    // The limb outline as fractions of its box: full width at the start, tapering to the tip.
    static readonly Vector2[] limbOutline = [new(0f, 0f), new(1f, 0.3f), new(1f, 0.7f), new(0f, 1f)];

    /// <summary>The parts the skeleton is drawn as this frame, in drawing order, into <paramref name="into"/> (cleared first).</summary>
    public static void Describe(Skeleton skeleton, List<SkeletonPart> into)
    {
        into.Clear();
        var toWorld = SkeletonToWorld(skeleton);
        var tint = skeleton.Color * (skeleton.Owner is { } owner && owner ? owner.RendererTint : Color.White);
        int n = PartCount(skeleton);
        for (int i = 0; i < n; i++)
            if (TryPart(skeleton, i, toWorld, tint, out var part)) into.Add(part);
    }

    /// <param name="tint">The skeleton's colour times the renderer's material colour.</param>
    internal static void Paint(Skeleton skeleton, in Matrix3x2 toWorld, Color tint, IPainter painter)
    {
        if (tint.A <= 0f) return;
        int n = PartCount(skeleton);
        for (int i = 0; i < n; i++)
        {
            if (!TryPart(skeleton, i, toWorld, tint, out var part)) continue;
            painter.FillShape(part.ToShape());
            if (part.Sprite is { } sprite && !string.IsNullOrEmpty(sprite.Label))
            {
                var label = sprite.EffectiveLabelColor;
                painter.DrawText(new TextDrawing
                {
                    Text = sprite.Label,
                    Transform = part.Transform,
                    Center = (part.Min + part.Max) * 0.5f,
                    LineHeight = sprite.EffectiveLabelSize,
                    Alignment = TextAlignment.Center,
                    Color = label.WithAlpha(label.A * part.Color.A),
                });
            }
        }
    }

    static Matrix3x2 SkeletonToWorld(Skeleton skeleton)
    {
        var owner = skeleton.Owner;
        return owner is not null && owner ? Renderer.To2D(owner.Transform.LocalToWorldMatrix) : Matrix3x2.Identity;
    }

    static int PartCount(Skeleton skeleton) => skeleton.Bones.Count + skeleton.DrawOrder.Count;

    /// <summary>Part <paramref name="index"/>: bones first, then the draw order; false when it draws nothing.</summary>
    static bool TryPart(Skeleton skeleton, int index, in Matrix3x2 toWorld, Color tint, out SkeletonPart part)
    {
        var bones = skeleton.Bones;
        if (index < bones.Count)
        {
            var bone = bones[index];
            float length = bone.Data.Length;
            var color = LimbColor * tint;
            if (!(length > 0f) || color.A <= 0f)
            {
                part = default;
                return false;
            }
            float half = length * LimbThickness * 0.5f;
            part = new SkeletonPart
            {
                Kind = SkeletonPartKind.Limb,
                Bone = bone,
                Name = bone.Name,
                Shape = SpriteShape.Polygon,
                Transform = BoneToWorld(bone, toWorld),
                Min = new Vector2(0f, -half),
                Max = new Vector2(length, half),
                Points = limbOutline,
                Color = color,
            };
            return true;
        }

        var slot = skeleton.DrawOrder[index - bones.Count];
        var name = slot.AttachmentName;
        if (name is null)
        {
            part = default;
            return false;
        }
        var tinted = slot.Color * tint;
        var hint = skeleton.Data.FindAttachmentShape(name);
        if (hint is not null)
        {
            var fill = hint.Fill * tinted;
            var outline = hint.Outline is { } o ? o * tinted : Color.Clear;
            if (fill.A <= 0f && outline.A <= 0f)
            {
                part = default;
                return false;
            }
            part = new SkeletonPart
            {
                Kind = SkeletonPartKind.Attachment,
                Bone = slot.Bone,
                Slot = slot,
                Name = name,
                Sprite = hint,
                Shape = hint.Shape,
                Transform = BoneToWorld(slot.Bone, toWorld),
                Min = hint.LocalMin,
                Max = hint.LocalMax,
                Points = hint.Points,
                CornerRadius = hint.CornerRadius,
                Color = fill,
                Outline = outline,
                OutlineWidth = hint.Outline is null ? 0f : hint.OutlineWidth,
            };
            return true;
        }
        if (tinted.A <= 0f)
        {
            part = default;
            return false;
        }
        // The default: an ellipse along the bone, or a round blob at the start of a bone without length.
        float boneLength = slot.Bone.Data.Length;
        Vector2 min, max;
        if (boneLength > 0f)
        {
            float h = boneLength * AttachmentThickness * 0.5f;
            min = new Vector2(0f, -h);
            max = new Vector2(boneLength, h);
        }
        else
        {
            float r = skeleton.Data.DefaultPartSize * 0.5f;
            min = new Vector2(-r);
            max = new Vector2(r);
        }
        part = new SkeletonPart
        {
            Kind = SkeletonPartKind.Attachment,
            Bone = slot.Bone,
            Slot = slot,
            Name = name,
            Shape = SpriteShape.Ellipse,
            Transform = BoneToWorld(slot.Bone, toWorld),
            Min = min,
            Max = max,
            Color = tinted,
        };
        return true;
    }

    /// <summary>Bone space (x along the bone, from its start) to the world.</summary>
    static Matrix3x2 BoneToWorld(Bone bone, in Matrix3x2 toWorld)
    {
        float r = bone.WorldRotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Matrix3x2(cos, sin, -sin, cos, bone.WorldX, bone.WorldY) * toWorld;
    }
}

public sealed partial class SkeletonAnimation : IMeshContent
{
    [NotCopied] MeshRenderer? boundRenderer;

    /// <summary>Makes the renderer draw this skeleton, unless another skeleton on the object already does.</summary>
    void BindRenderer(MeshRenderer r)
    {
        if (r.content is not null) return;
        r.content = this;
        boundRenderer = r;
    }

    void UnbindRenderer()
    {
        if (boundRenderer is { } r && ReferenceEquals(r.content, this)) r.content = null;
        boundRenderer = null;
    }

    /// <summary>The material colour of the renderer this skeleton draws through.</summary>
    internal Color RendererTint => boundRenderer is { } r && r ? r.MaterialTint : Color.White;

    void IMeshContent.Describe(MeshRenderer renderer, ref DrawItem item)
    {
        var s = Skeleton;
        item.Skeleton = s;
        item.Tint = s.Color * renderer.MaterialTint;
    }

    void IMeshContent.Paint(MeshRenderer renderer, IPainter painter) =>
        SkeletonPainting.Paint(Skeleton, Engine.Renderer.To2D(renderer.Transform.LocalToWorldMatrix), Skeleton.Color * renderer.MaterialTint, painter);
}

public sealed partial class SkeletonData
{
    internal Dictionary<string, Sprite>? attachmentShapes;
    float defaultPartSize = -1f;

    /// <summary>The shape the table gives an attachment, or null when it is drawn as the default ellipse.</summary>
    public Sprite? FindAttachmentShape(string attachmentName) =>
        attachmentShapes is not null && attachmentShapes.TryGetValue(attachmentName, out var sprite) ? sprite : null;

    /// <summary>Size of an attachment on a bone without length: half the mean length of the bones that have one.</summary>
    internal float DefaultPartSize
    {
        get
        {
            if (defaultPartSize >= 0f) return defaultPartSize;
            float sum = 0f;
            int n = 0;
            foreach (var b in bones)
            {
                if (!(b.Length > 0f)) continue;
                sum += b.Length;
                n++;
            }
            return defaultPartSize = n > 0 ? sum / n * 0.5f : 1f;
        }
    }
}

public sealed partial class SkeletonBuilder
{
    readonly Dictionary<string, Sprite> shapes = new(StringComparer.Ordinal);

    /// <summary>
    /// Draws an attachment as <paramref name="sprite"/> (size in skeleton units, its pivot at the bone's
    /// start, its x along the bone) instead of the default ellipse: a round head, a boxy shield.
    /// </summary>
    public SkeletonBuilder Shape(string attachmentName, Sprite sprite)
    {
        if (sprite is null) return Fault($"the attachment \"{attachmentName}\" is given no shape");
        if (!shapes.TryAdd(attachmentName, sprite)) return Fault($"the attachment \"{attachmentName}\" is given a shape twice");
        return this;
    }

    SkeletonData WithShapes(SkeletonData data)
    {
        if (shapes.Count == 0) return data;
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var skin in data.skins)
            foreach (var names in skin.attachments) known.UnionWith(names);
        var kept = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, sprite) in shapes)
        {
            if (known.Contains(name)) kept[name] = sprite;
            else Fault($"the shape names the attachment \"{name}\", which no skin holds");
        }
        data.attachmentShapes = kept;
        return data;
    }
}
