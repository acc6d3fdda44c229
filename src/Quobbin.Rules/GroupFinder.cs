namespace Quobbin.Rules;

/// <summary>
/// Groups of one colour, found by flood fill from a cell (up, down, left, right): iced pieces
/// join, and the group can be tapped from any member without ice. One finder serves the board's
/// blasts and the players' choices; its buffers are reused, so finding allocates nothing.
/// </summary>
public sealed class GroupFinder
{
    private int[] stack = [];
    private int[] members = [];
    private int[] marks = [];
    private int generation;

    /// <summary>Members of the last group, in the order the fill reached them.</summary>
    public ReadOnlySpan<int> Members => members.AsSpan(0, Count);

    public int Count { get; private set; }

    public bool HasFreeMember => FreeMember >= 0;

    /// <summary>A member of the last group without ice, or -1.</summary>
    public int FreeMember { get; private set; } = -1;

    /// <summary>Forgets which cells earlier groups took, for a board of <paramref name="cells"/> cells.</summary>
    public void Reset(int cells)
    {
        if (marks.Length != cells)
        {
            marks = new int[cells];
            stack = new int[cells];
            members = new int[cells];
            generation = 0;
        }

        if (++generation == int.MaxValue)
        {
            Array.Clear(marks);
            generation = 1;
        }
    }

    /// <summary>Whether a group found since the last <see cref="Reset"/> took the cell.</summary>
    public bool Seen(int idx) => marks[idx] == generation;

    /// <summary>The group of <paramref name="colour"/> around <paramref name="start"/>; cells taken by an earlier group since the reset are not visited again.</summary>
    public ReadOnlySpan<int> Collect(ReadOnlySpan<byte> pieces, ReadOnlySpan<bool> ice, int width, int start, byte colour)
    {
        var mark = generation;
        var cells = pieces.Length;
        var count = 0;
        var depth = 0;
        stack[depth++] = start;
        marks[start] = mark;
        FreeMember = -1;
        while (depth > 0)
        {
            var idx = stack[--depth];
            members[count++] = idx;
            if (FreeMember < 0 && !ice[idx])
            {
                FreeMember = idx;
            }

            var x = idx % width;
            if (idx >= width)
            {
                Visit(idx - width, pieces);
            }

            if (idx + width < cells)
            {
                Visit(idx + width, pieces);
            }

            if (x > 0)
            {
                Visit(idx - 1, pieces);
            }

            if (x < width - 1)
            {
                Visit(idx + 1, pieces);
            }
        }

        Count = count;
        return members.AsSpan(0, count);

        void Visit(int n, ReadOnlySpan<byte> board)
        {
            if (marks[n] != mark && board[n] == colour)
            {
                marks[n] = mark;
                stack[depth++] = n;
            }
        }
    }
}
