using System.Numerics;

namespace Quobbin.Platform;

public enum InputEdgeKind
{
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}

/// <summary>One press or release as it happened, with the pointer's window point or the key.</summary>
public readonly record struct InputEdge(InputEdgeKind Kind, Vector2 Point, KeyCode Key)
{
    public static InputEdge PointerDown(Vector2 point) => new(InputEdgeKind.PointerDown, point, KeyCode.None);

    public static InputEdge PointerUp(Vector2 point) => new(InputEdgeKind.PointerUp, point, KeyCode.None);

    public static InputEdge KeyDown(KeyCode key) => new(InputEdgeKind.KeyDown, Vector2.Zero, key);

    public static InputEdge KeyUp(KeyCode key) => new(InputEdgeKind.KeyUp, Vector2.Zero, key);
}

/// <summary>
/// Presses and releases recorded as they happen between frames, so that a press released before
/// the next frame still counts. Each frame takes the edges that one frame can show (a pointer
/// press and then its release, one press of each key) and keeps the rest, in order, for the
/// frames after: two quick clicks become two taps one frame apart, never one or none.
/// A fixed ring, filled and drained on the main thread, so that recording makes no garbage.
/// </summary>
public sealed class InputEdgeQueue
{
    private const int Capacity = 256;

    private readonly InputEdge[] ring = new InputEdge[Capacity];
    private readonly List<KeyCode> keysThisFrame = new(8);
    private int head;
    private int count;

    public int Count => count;

    /// <summary>Records an edge; when the ring is full the oldest edge is dropped.</summary>
    public void Enqueue(InputEdge edge)
    {
        if (count == Capacity)
        {
            head = (head + 1) % Capacity;
            count--;
        }

        ring[(head + count) % Capacity] = edge;
        count++;
    }

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Hands this frame's share of the edges to <paramref name="input"/>.</summary>
    public void DeliverTo(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pointerDown = false;
        var pointerUp = false;
        keysThisFrame.Clear();
        while (count > 0)
        {
            var edge = ring[head];
            if (!Fits(edge, ref pointerDown, ref pointerUp))
            {
                break;
            }

            switch (edge.Kind)
            {
                case InputEdgeKind.PointerDown:
                    input.PressPointer(edge.Point);
                    break;
                case InputEdgeKind.PointerUp:
                    input.ReleasePointer(edge.Point);
                    break;
                case InputEdgeKind.KeyDown:
                    input.PressKey(edge.Key);
                    break;
                default:
                    input.ReleaseKey(edge.Key);
                    break;
            }

            head = (head + 1) % Capacity;
            count--;
        }

        keysThisFrame.Clear();
    }

    // The frame reads a press before a release, so it can show "down, then up" but not "up, then
    // down", nor two downs; whatever does not fit waits, with everything behind it.
    private bool Fits(InputEdge edge, ref bool pointerDown, ref bool pointerUp)
    {
        switch (edge.Kind)
        {
            case InputEdgeKind.PointerDown:
                if (pointerDown || pointerUp)
                {
                    return false;
                }

                pointerDown = true;
                return true;
            case InputEdgeKind.PointerUp:
                if (pointerUp)
                {
                    return false;
                }

                pointerUp = true;
                return true;
            case InputEdgeKind.KeyDown:
                if (keysThisFrame.Contains(edge.Key))
                {
                    return false;
                }

                keysThisFrame.Add(edge.Key);
                return true;
            default:
                return true;
        }
    }
}
