using System.Numerics;
using System.Runtime.Intrinsics;

namespace Quobbin.Platform;

/// <summary>
/// Position, scale and rotation of an object relative to its parent, and the object's place in
/// the hierarchy. World units have y pointing up; rotation is in degrees about the z axis.
/// </summary>
public class Transform
{
    /// <summary>
    /// List order is sibling order. An entry here must match that child's parent, which SetParent
    /// keeps true.
    /// </summary>
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    public Vector3 localPosition { get; set; }

    public Vector3 localScale { get; set; } = Vector3.One;

    public float localRotation { get; set; }

    /// <summary>Animation offsets drawn on top of the logical placement (animators and effects write them).</summary>
    public Vector2 animOffset { get; set; }

    public float animScale { get; set; } = 1f;

    public float animRotation { get; set; }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root object gives 0, as roots are not in a child list.
    /// </summary>
    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    /// <summary>Scale of the object in the world: its own scale times every parent's.</summary>
    public Vector3 lossyScale => parent is null ? localScale : parent.lossyScale * localScale;

    public Vector3 position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Scales, rotates, then translates, and hands the result up to the root. With scale 2,
    /// rotation 90 and localPosition (5, 0), local (1, 0) becomes (2, 0), (0, 2), then (5, 2).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        if (localRotation != 0f)
        {
            var rad = localRotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(rad);
            scaled = new Vector3((scaled.X * cos) - (scaled.Y * sin), (scaled.X * sin) + (scaled.Y * cos), scaled.Z);
        }

        var p = scaled + localPosition;
        return parent is null ? p : parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent is null ? world : parent.InverseTransformPoint(world);

        // A transform that places nothing (position +0, no rotation, scale 1) leaves the point as it
        // is, bit for bit: subtracting +0 and dividing by 1 change no value. Most parents are such.
        if (localScale == Vector3.One && localRotation == 0f && localPosition.AsVector128().AsInt32() == Vector128<int>.Zero)
        {
            return p;
        }

        p -= localPosition;
        if (localRotation != 0f)
        {
            var rad = -localRotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(rad);
            p = new Vector3((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos), p.Z);
        }

        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    /// <summary>
    /// An axis scaled to zero has no inverse; 0 keeps infinity and NaN out of the placements.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Moves the object under <paramref name="newParent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant.");
            }
        }

        var world = position;
        var worldScale = lossyScale;
        if (parent is null)
        {
            gameObject.Owner.RemoveRoot(gameObject);
        }
        else
        {
            parent.children.RemoveReference(this);
        }

        parent = newParent;
        if (parent is null)
        {
            gameObject.Owner.AddRoot(gameObject);
        }
        else
        {
            parent.children.Add(this);
        }

        if (worldPositionStays)
        {
            position = world;
            var ps = parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        gameObject.RefreshActiveInHierarchy();
    }

    public void SetAsLastSibling() => MoveSibling(int.MaxValue);

    public void SetAsFirstSibling() => MoveSibling(0);

    private void MoveSibling(int index)
    {
        if (parent is null)
        {
            return;
        }

        parent.children.RemoveReference(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Finds a direct child by name.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.gameObject.name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts the object as a child of itself, and accepts any ancestor, not just the direct
    /// parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
        {
            if (p == other)
            {
                return true;
            }
        }

        return false;
    }
}
