using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Placement of a UI object inside its parent's rectangle, y pointing up. The size follows the anchors
/// (parent size × (anchorMax − anchorMin) + sizeDelta); the pivot sits at the anchor reference point plus the
/// anchored position. Scene roots are laid out in the screen rectangle, whose lower-left corner is (0, 0), so
/// world coordinates are logical screen pixels.
/// </summary>
public sealed class RectTransform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    internal RectTransform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public Vector2 AnchorMin { get; set; } = Half;
    public Vector2 AnchorMax { get; set; } = Half;
    public Vector2 Pivot { get; set; } = Half;
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 AnchoredPosition { get; set; }
    public float LocalZ { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Rotation about the z axis in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, Rotation);
        set => Rotation = value.Z;
    }

    public RectTransform? Parent => Owner.Parent?.Rect;

    private Vector2 ParentSize => Parent?.Size ?? Screen.Size;

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size
    {
        get => SizeWithin(ParentSize);
        set => SizeDelta = value - ParentSize * (AnchorMax - AnchorMin);
    }

    /// <summary>The rectangle in the object's own space (the pivot at the origin).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            // The parent's size is worked out up the whole chain of parents: once here, not once per use.
            var ps = ParentSize;
            return AnchorReferenceWithin(ps, Parent is { } p ? -p.Pivot * ps : Vector2.Zero);
        }
    }

    /// <summary>Where the anchors put the pivot, given the parent's size and lower-left corner in its own space.</summary>
    private Vector2 AnchorReferenceWithin(Vector2 parentSize, Vector2 parentLowerLeft)
    {
        var min = parentLowerLeft + parentSize * AnchorMin;
        var max = parentLowerLeft + parentSize * AnchorMax;
        return min + (max - min) * Pivot;
    }

    /// <summary>The pivot's position in the parent's space.</summary>
    public Vector3 LocalPosition
    {
        get { var p = AnchorReference + AnchoredPosition; return new Vector3(p.X, p.Y, LocalZ); }
        set { AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; LocalZ = value.Z; }
    }

    public Matrix3x2 LocalMatrix => MatrixAt(AnchorReference + AnchoredPosition);

    /// <summary>The scale, then the rotation, then the move of the pivot to <paramref name="p"/> in the parent's space.</summary>
    private Matrix3x2 MatrixAt(Vector2 p)
    {
        var m = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y);
        if (Rotation != 0) m *= Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f));
        m.M31 += p.X; m.M32 += p.Y;
        return m;
    }

    /// <summary>The size, given the parent's (what <see cref="Size"/> works out up the chain of parents).</summary>
    internal Vector2 SizeWithin(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>
    /// <see cref="LocalMatrix"/>, given the parent's size and lower-left corner in its own space (zero for a scene
    /// root, whose parent is the screen), so that a walk down the tree works each out once.
    /// </summary>
    internal Matrix3x2 LocalMatrixWithin(Vector2 parentSize, Vector2 parentLowerLeft) =>
        MatrixAt(AnchorReferenceWithin(parentSize, parentLowerLeft) + AnchoredPosition);

    /// <summary>Local space to world (logical screen) space.</summary>
    public Matrix3x2 WorldMatrix => Parent is { } p ? LocalMatrix * p.WorldMatrix : LocalMatrix;

    /// <summary>World position of the pivot (z is the local z).</summary>
    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M31, m.M32, LocalZ); }
        set
        {
            var target = new Vector2(value.X, value.Y);
            if (Parent is { } p && Matrix3x2.Invert(p.WorldMatrix, out var inv)) target = Vector2.Transform(target, inv);
            LocalPosition = new Vector3(target.X, target.Y, value.Z);
        }
    }

    /// <summary>World scale along x and y (rotation ignored).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = new Vector2(LocalScale.X, LocalScale.Y);
            for (var p = Parent; p != null; p = p.Parent) s *= new Vector2(p.LocalScale.X, p.LocalScale.Y);
            return s;
        }
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>True when a world point falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(world, inv));
    }

    public Vector2 WorldToLocal(Vector2 world) => Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    // ---- layout helpers used by templates ------------------------------------------------

    /// <summary>Fills the parent, with optional insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = Half;
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Anchors the pivot at a point of the parent (0..1 each way) with a fixed size and offset.</summary>
    public RectTransform Place(float anchorX, float anchorY, float width, float height, float x = 0, float y = 0, float? pivotX = null, float? pivotY = null)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        Pivot = new Vector2(pivotX ?? 0.5f, pivotY ?? 0.5f);
        SizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public void SetAsLastSibling() => Owner.SetAsLastSibling();
    public void SetSiblingIndex(int index) => Owner.SetSiblingIndex(index);
    public int GetSiblingIndex() => Owner.GetSiblingIndex();
    public int ChildCount => Owner.ChildCount;
    public RectTransform GetChild(int index) => Owner.GetChild(index).Rect;
    public RectTransform? Find(string path) => Owner.Find(path)?.Rect;
}

/// <summary>The logical canvas size the game sees, whatever the window's size.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1080;
    public static int Height { get; internal set; } = 1920;
    public static Vector2 Size => new(Width, Height);

    public static void SetLogicalSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
