using System.Text;

namespace Quobbin.Rules.Tests;

/// <summary>
/// Small boards drawn as text, a row a line: 1 to 6 the colours, # a hole, o a ball, s a stone,
/// c a collectable, H V D C the boosters, . a vacant cell; a piece in brackets sits under ice.
/// Every refill of these levels is colour 6 (the only colour, no collectables), so what falls in is known.
/// </summary>
internal static class BoardPicture
{
    public const int POINTS = 10;
    public const int ICE_POINTS = 20;

    private const string Glyphs = "123456?#osc";

    /// <summary>A level of the picture; a group of five earns a row bomb, and no other booster is earned.</summary>
    public static LevelRules Level(string picture, bool awardBoosters = false)
    {
        var (width, height, pieces, ice) = Parse(picture);
        var points = Enumerable.Repeat(POINTS, Piece.KindCount).ToArray();
        var needed = Enumerable.Repeat(int.MaxValue, Piece.BoosterCount).ToArray();
        needed[Piece.BoosterKind(Piece.HorizontalBomb)] = 5;
        return new LevelRules(
            width, height, pieces, ice, colours: [5], collectableChance: 0, points, ICE_POINTS,
            boosterNeeded: needed,
            goals: [new BoardGoal(GoalKind.Score, 0, 1_000_000)],
            LimitKind.Moves, limit: 30, awardBoosters, awardedBooster: 2);
    }

    public static Board Laid(string picture, bool awardBoosters = false)
    {
        var board = new Board(Level(picture, awardBoosters));
        board.Lay(1);
        return board;
    }

    public static string Draw(Board board)
    {
        var text = new StringBuilder();
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                var idx = x + (y * board.Width);
                var glyph = Glyph(board[idx]);
                text.Append(board.Ice[idx] ? $"[{glyph}]" : glyph.ToString());
            }

            text.Append('/');
        }

        return text.ToString().TrimEnd('/');
    }

    /// <summary>The picture as <see cref="Draw"/> writes it, for comparing.</summary>
    public static string Normal(string picture) => string.Join('/', Rows(picture));

    private static char Glyph(byte piece) => piece switch
    {
        Piece.Vacant => '.',
        _ when Piece.IsBooster(piece) => "HVDC"[Piece.BoosterKind(piece)],
        _ => Glyphs[piece],
    };

    private static byte Byte(char glyph) => glyph switch
    {
        '.' => Piece.Vacant,
        'H' or 'V' or 'D' or 'C' => Piece.Booster("HVDC".IndexOf(glyph, StringComparison.Ordinal)),
        _ => (byte)Glyphs.IndexOf(glyph, StringComparison.Ordinal),
    };

    private static string[] Rows(string picture) => picture.Split('/', StringSplitOptions.TrimEntries);

    private static (int Width, int Height, byte[] Pieces, bool[] Ice) Parse(string picture)
    {
        var rows = Rows(picture);
        var pieces = new List<byte>();
        var ice = new List<bool>();
        var width = 0;
        foreach (var row in rows)
        {
            var count = 0;
            for (var i = 0; i < row.Length; i++)
            {
                var iced = row[i] == '[';
                var glyph = iced ? row[++i] : row[i];
                i += iced ? 1 : 0;
                pieces.Add(Byte(glyph));
                ice.Add(iced);
                count++;
            }

            width = count;
        }

        return (width, rows.Length, pieces.ToArray(), ice.ToArray());
    }
}
