namespace Quobbin.Rules;

/// <summary>
/// Groups of one colour, found by flood fill from a cell (up, down, left, right): iced pieces
/// join, and the group can be tapped from any member without ice. One finder serves the board's
/// blasts and the players' choices; its buffers are reused, so finding allocates nothing.
/// </summary>
public sealed class GroupFinder
{
    private int[] stack = [];
    private int[] nextNeighbour = [];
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
            nextNeighbour = new int[cells];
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

    /// <summary>
    /// The group around <paramref name="start"/> as a recursive fill finds it: the start first,
    /// then depth first, each cell's neighbours above, below, left and right in that order. Any
    /// kind of block groups with its own kind (a booster or a vacant cell never does); nothing for a
    /// block without a partner. Cells in <paramref name="listed"/> count as found already: they are
    /// neither returned nor filled through.
    /// </summary>
    public ReadOnlySpan<int> CollectDepthFirst(ReadOnlySpan<byte> pieces, int width, int start, ReadOnlySpan<int> listed)
    {
        Count = 0;
        FreeMember = -1;
        var kind = pieces[start];
        if (kind >= Piece.BlockKindCount || !HasPartner(pieces, width, start, kind))
        {
            return [];
        }

        Reset(pieces.Length);
        var mark = generation;
        foreach (var cell in listed)
        {
            marks[cell] = mark;
        }

        var count = 0;
        if (marks[start] != mark)
        {
            marks[start] = mark;
            members[count++] = start;
        }

        stack[0] = start;
        nextNeighbour[0] = 0;
        var depth = 1;
        while (depth > 0)
        {
            var top = depth - 1;
            var k = nextNeighbour[top];
            if (k == 4)
            {
                depth--;
                continue;
            }

            nextNeighbour[top] = k + 1;
            var n = Neighbour(stack[top], k, width, pieces.Length);
            if (n < 0 || marks[n] == mark || pieces[n] != kind)
            {
                continue;
            }

            marks[n] = mark;
            members[count++] = n;
            stack[depth] = n;
            nextNeighbour[depth] = 0;
            depth++;
        }

        Count = count;
        return members.AsSpan(0, count);
    }

    /// <summary>The cell next to <paramref name="idx"/>: k = 0 above, 1 below, 2 left, 3 right; -1 off the board.</summary>
    public static int Neighbour(int idx, int k, int width, int cells)
    {
        var x = idx % width;
        return k switch
        {
            0 => idx >= width ? idx - width : -1,
            1 => idx + width < cells ? idx + width : -1,
            2 => x > 0 ? idx - 1 : -1,
            _ => x < width - 1 ? idx + 1 : -1,
        };
    }

    /// <summary>Whether a neighbour of <paramref name="idx"/> holds <paramref name="kind"/>.</summary>
    public static bool HasPartner(ReadOnlySpan<byte> pieces, int width, int idx, byte kind)
    {
        for (var k = 0; k < 4; k++)
        {
            if (Neighbour(idx, k, width, pieces.Length) is var n and >= 0 && pieces[n] == kind)
            {
                return true;
            }
        }

        return false;
    }
}
