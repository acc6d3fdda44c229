/*
 * Renders a span of steps as one comma-separated line that the tests compare with their expected
 * text. Each step becomes a word and its numbers, with Glyph turning the piece into a character;
 * no steps give an empty string.
 */
namespace Quobbin.Rules.Tests;

/// <summary>Steps as short text, one kind a word, for tables of expected steps (cells as board indices, pieces by their glyphs).</summary>
internal static class StepText
{
    public static string Of(ReadOnlySpan<Step> steps)
    {
        var parts = new List<string>();
        foreach (var step in steps)
        {
            // What Value and To hold depends on the kind: points gained and the new total for a
            // score, the final score and limit left for a win, while a fall uses To as its target
            // cell. Kinds without an arm print as "out".
            parts.Add(step.Kind switch
            {
                StepKind.Blast => $"blast {step.Cell} {Glyph(step.Piece)}",
                StepKind.IceBroken => $"ice {step.Cell}",
                StepKind.BoosterFired => $"fired {step.Cell} {Glyph(step.Piece)} {((Combination)step.Value).ToString().ToLowerInvariant()}",
                StepKind.BoosterMade => $"made {step.Cell} {Glyph(step.Piece)} {step.Value}",
                StepKind.BoosterAwarded => $"awarded {step.Cell} {Glyph(step.Piece)}",
                StepKind.Fall => $"fall {step.Cell}>{step.To} {Glyph(step.Piece)}",
                StepKind.Spawn => $"spawn {step.Cell} {Glyph(step.Piece)}",
                StepKind.Collect => $"collect {step.Cell} {Glyph(step.Piece)}",
                StepKind.Score => $"score {step.Value}={step.To}",
                StepKind.Limit => $"limit {step.Value}",
                StepKind.Won => $"won {step.Value} {step.To}",
                _ => $"out {step.Value}",
            });
        }

        return string.Join(", ", parts);
    }

    /// <summary>
    /// Boosters are indexed by kind, 0 to 3, and other pieces by id, so piece 0 prints as 1 and
    /// piece 5 as 6. An index past either string throws.
    /// </summary>
    private static char Glyph(byte piece) => Piece.IsBooster(piece) ? "HVDC"[Piece.BoosterKind(piece)] : "123456?#osc"[piece];
}
