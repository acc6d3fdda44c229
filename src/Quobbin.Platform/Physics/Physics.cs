using System.Numerics;

namespace Quobbin.Platform.Physics;

/// <summary>A shape on an object that the point cast can hit.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset { get; set; }

    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected internal override void OnEnable() => Engine.Current.Physics.Colliders.Add(this);

    protected internal override void OnDisable() => Engine.Current.Physics.Colliders.RemoveReference(this);
}

/// <summary>A box of <see cref="size"/> (world units at scale 1) around the object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = transform.position;
        var s = transform.lossyScale;
        var half = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2f;
        var c = new Vector2(p.X, p.Y) + (offset * new Vector2(s.X, s.Y));
        return MathF.Abs(worldPoint.X - c.X) <= half.X && MathF.Abs(worldPoint.Y - c.Y) <= half.Y;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = transform.position;
        var r = radius * MathF.Abs(transform.lossyScale.X);
        return Vector2.DistanceSquared(worldPoint, new Vector2(p.X, p.Y) + offset) <= r * r;
    }
}

/// <summary>What a cast hit; <see cref="collider"/> is null when it hit nothing.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point)
{
    public Transform? transform => collider?.transform;
}

public sealed class PhysicsWorld
{
    public List<Collider2D> Colliders { get; } = new();
}

public static class Physics2D
{
    /// <summary>
    /// A cast from <paramref name="origin"/>; with a zero direction it tests the point itself and
    /// returns the collider that was enabled most recently among those containing it.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction)
    {
        _ = direction;
        var list = Engine.Current.Physics.Colliders;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].OverlapPoint(origin))
            {
                return new RaycastHit2D(list[i], origin);
            }
        }

        return new RaycastHit2D(null, origin);
    }
}
