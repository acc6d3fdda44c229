/*
 * Turns the text of a plural rule into a tree of nodes and computes a form index from that tree
 * for a count. Parse hands the text to a Parser, whose methods call one another from the loosest
 * operator down to the tightest, share one reading position and return the node for what they
 * read. Evaluate then passes the count down from the root. Nodes answer with a long: comparisons
 * and logic give 1 or 0, and a condition holds for any value but 0.
 */
namespace Quobbin.Platform.Localization;

/// <summary>
/// The plural rule of a catalog: the C-like expression of its Plural-Forms header ("n != 1",
/// "n%10==1 &amp;&amp; n%100!=11 ? 0 : ..."), parsed once into a small tree and evaluated for a count.
/// It knows the operators such rules use: ?:, ||, &amp;&amp;, ==, !=, &lt;, &lt;=, &gt;, &gt;=, +, -, *, /, %, !, parentheses.
/// </summary>
public sealed class PluralExpression
{
    private readonly Node root;

    private PluralExpression(Node root) => this.root = root;

    /// <summary>The English rule: one form for one, another for every other count.</summary>
    public static PluralExpression English { get; } = Parse("n != 1");

    /// <summary>Parses a rule; a malformed one throws <see cref="FormatException"/>.</summary>
    public static PluralExpression Parse(string expression)
    {
        ArgumentNullException.ThrowIfNull(expression);
        var parser = new Parser(expression);
        var node = parser.Conditional();
        parser.SkipSpace();
        // Conditional stops without complaint at the first character it cannot use, so leftovers
        // are caught here: "n = 1" gives a complete tree for n and stops at the "=".
        if (!parser.AtEnd)
        {
            throw new FormatException($"unexpected '{expression[parser.Position]}' at {parser.Position} in plural rule \"{expression}\"");
        }

        return new PluralExpression(node);
    }

    /// <summary>The index of the plural form for <paramref name="n"/>.</summary>
    public int Evaluate(long n) => (int)root.Value(Math.Abs(n));

    private abstract class Node
    {
        public abstract long Value(long n);
    }

    /// <summary>
    /// Evaluate has already dropped the sign, so -1 picks the same form as 1.
    /// </summary>
    private sealed class Count : Node
    {
        public override long Value(long n) => n;
    }

    private sealed class Number(long value) : Node
    {
        public override long Value(long n) => value;
    }

    private sealed class Not(Node operand) : Node
    {
        public override long Value(long n) => operand.Value(n) == 0 ? 1 : 0;
    }

    /// <summary>
    /// Only the chosen branch is evaluated.
    /// </summary>
    private sealed class Choice(Node condition, Node yes, Node no) : Node
    {
        public override long Value(long n) => condition.Value(n) != 0 ? yes.Value(n) : no.Value(n);
    }

    private sealed class Binary(string op, Node left, Node right) : Node
    {
        public override long Value(long n)
        {
            var a = left.Value(n);
            switch (op)
            {
                // The right side runs only when the left has not settled the answer, and the
                // result is 1 or 0, not the operand: "n || 0" gives 1 for 5.
                case "||": return a != 0 || right.Value(n) != 0 ? 1 : 0;
                case "&&": return a != 0 && right.Value(n) != 0 ? 1 : 0;
            }

            var b = right.Value(n);
            // An operator added to Levels needs an arm here too; without one the rule still
            // parses, and the exception comes only at evaluation.
            return op switch
            {
                "==" => a == b ? 1 : 0,
                "!=" => a != b ? 1 : 0,
                "<" => a < b ? 1 : 0,
                "<=" => a <= b ? 1 : 0,
                ">" => a > b ? 1 : 0,
                ">=" => a >= b ? 1 : 0,
                "+" => a + b,
                "-" => a - b,
                "*" => a * b,
                // A rule dividing by zero is broken; the first form is the safe answer.
                "/" => b == 0 ? 0 : a / b,
                "%" => b == 0 ? 0 : a % b,
                _ => throw new InvalidOperationException(op),
            };
        }
    }

    /// <summary>Recursive descent, one method per precedence level, lowest first.</summary>
    private sealed class Parser(string text)
    {
        /// <summary>
        /// The index is the precedence, loosest first, and BinaryLevel counts up through it. An
        /// operator that begins with another must stand before it in its row: with "&lt;" first,
        /// "n&lt;=1" would be split after "&lt;" and fail at "=".
        /// </summary>
        private static readonly string[][] Levels =
        [
            ["||"],
            ["&&"],
            ["==", "!="],
            ["<=", ">=", "<", ">"],
            ["+", "-"],
            ["*", "/", "%"],
        ];

        /// <summary>
        /// Index of the next unread character. It only moves forward, and may pass spaces even when
        /// Take finds no match.
        /// </summary>
        public int Position { get; private set; }

        public bool AtEnd => Position >= text.Length;

        /// <summary>
        /// Both branches recurse, so a chain nests to the right: "a ? 0 : b ? 1 : 2" reads as "a ?
        /// 0 : (b ? 1 : 2)".
        /// </summary>
        public Node Conditional()
        {
            var condition = BinaryLevel(0);
            if (!Take("?"))
            {
                return condition;
            }

            var yes = Conditional();
            Expect(":");
            var no = Conditional();
            return new Choice(condition, yes, no);
        }

        private Node BinaryLevel(int level)
        {
            if (level == Levels.Length)
            {
                return Unary();
            }

            var left = BinaryLevel(level + 1);
            // Wrapping the tree so far as the new left side makes equal operators group from the
            // left: "9-3-2" becomes (9-3)-2, which is 4, not 8.
            while (TakeAny(Levels[level]) is { } op)
            {
                left = new Binary(op, left, BinaryLevel(level + 1));
            }

            return left;
        }

        /// <summary>
        /// Reads one operand. "!" takes another operand and no more, so it binds tighter than the
        /// binary operators: "!n%10" is (!n)%10.
        /// </summary>
        private Node Unary()
        {
            if (Take("!"))
            {
                return new Not(Unary());
            }

            if (Take("("))
            {
                // Parentheses restart at the loosest level, so they may hold a whole conditional.
                var inner = Conditional();
                Expect(")");
                return inner;
            }

            SkipSpace();
            if (!AtEnd && text[Position] == 'n')
            {
                Position++;
                return new Count();
            }

            var start = Position;
            while (!AtEnd && char.IsAsciiDigit(text[Position]))
            {
                Position++;
            }

            // No digit was read, which also covers an empty rule, a missing operand and a leading
            // minus sign.
            if (start == Position)
            {
                throw new FormatException($"expected a number or n at {Position} in plural rule \"{text}\"");
            }

            return new Number(long.Parse(text.AsSpan(start, Position - start), System.Globalization.CultureInfo.InvariantCulture));
        }

        public void SkipSpace()
        {
            while (!AtEnd && char.IsWhiteSpace(text[Position]))
            {
                Position++;
            }
        }

        private string? TakeAny(string[] ops)
        {
            foreach (var op in ops)
            {
                // "!" alone is not "!="; "<" is tried after "<=".
                if (Take(op))
                {
                    return op;
                }
            }

            return null;
        }

        private bool Take(string op)
        {
            SkipSpace();
            // At the end of the text an empty remainder is compared, which matches no operator, so
            // AtEnd needs no check before this.
            if (string.CompareOrdinal(text, Position, op, 0, op.Length) != 0)
            {
                return false;
            }

            // "!" must not swallow the start of "!=", "=" never stands alone.
            if (op == "!" && Position + 1 < text.Length && text[Position + 1] == '=')
            {
                return false;
            }

            Position += op.Length;
            return true;
        }

        private void Expect(string op)
        {
            if (!Take(op))
            {
                throw new FormatException($"expected '{op}' at {Position} in plural rule \"{text}\"");
            }
        }
    }
}
