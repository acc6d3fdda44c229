using Raylib_cs;

namespace Quobbin.Desktop.Rendering;

/// <summary>Nested clip rectangles in window pixels; each one drawn is the intersection of all pushed.</summary>
internal sealed class ScissorStack
{
    private readonly bool applies;
    private Rectangle[] stack = new Rectangle[16];
    private int depth;

    /// <param name="applies">Whether the stack sets the library's scissor, or only keeps count (while a frame is planned).</param>
    public ScissorStack(bool applies = true) => this.applies = applies;

    public Rectangle Current => depth > 0 ? stack[depth - 1] : default;

    public bool IsEmpty => depth > 0 && (stack[depth - 1].Width <= 0f || stack[depth - 1].Height <= 0f);

    public void Push(Rectangle r)
    {
        if (depth > 0)
        {
            r = Intersect(stack[depth - 1], r);
        }

        if (depth == stack.Length)
        {
            Array.Resize(ref stack, stack.Length * 2);
        }

        stack[depth++] = r;
        if (applies)
        {
            Apply(r);
        }
    }

    public void Pop()
    {
        if (depth == 0)
        {
            return;
        }

        depth--;
        if (!applies)
        {
            return;
        }

        if (depth > 0)
        {
            Apply(stack[depth - 1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public void Clear()
    {
        if (depth > 0 && applies)
        {
            Raylib.EndScissorMode();
        }

        depth = 0;
    }

    private static void Apply(Rectangle r)
    {
        // Whole pixels, rounded outwards so that nothing inside the rectangle is lost.
        var x0 = (int)MathF.Floor(r.X);
        var y0 = (int)MathF.Floor(r.Y);
        var x1 = (int)MathF.Ceiling(r.X + r.Width);
        var y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The overlap of two rectangles; empty (no width or height) when they do not meet.</summary>
    public static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
