/*
 * Checks the engine's glyphs against a reference built on ICU and HarfBuzz, and times that
 * reference for the shared benchmark. Comparison.Run shapes each string both ways, compares the
 * sequences of face name and glyph id, and turns the tallies into a Markdown report and an exit
 * code. The Timing half is called at the end of Timing.Run and feeds its contenders to Report. The
 * reference takes its faces from TextLayout.PickFonts, so a disagreement points at ordering or
 * shaping more than at an independent choice of fonts.
 */
using System.Numerics;
using System.Text;
using Engine.Rendering;

namespace TextShaping;

/// <summary>The engine's glyphs against the reference's for every string of the corpus.</summary>
static class Comparison
{
    public static int Run(IReadOnlyList<CorpusLine> corpus, string? reportPath)
    {
        var font = SystemFonts.Default;
        using var reference = new ReferenceShaper();
        var layout = new TextLayout();
        var mismatches = new List<string>();
        var perCategory = new SortedDictionary<string, (int Same, int All)>();
        foreach (var line in corpus)
        {
            // Overflow keeps the string on unwrapped lines, as the reference shapes it whole
            // without breaking lines.
            layout.Build(new TextSettings(line.Text, font, 40, Vector2.Zero, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow,
                VerticalWrapMode.Overflow, 1f, TextOrder.Logical));
            var engine = layout.Glyphs.Select(g => (g.Face.Name, g.Glyph)).ToList();
            var expected = reference.Shape(line.Text, font);
            // Count, order, face and glyph id must all agree; positions are not compared.
            var same = engine.SequenceEqual(expected);
            // A category seen for the first time starts at (0, 0), so a first match stores (1, 1)
            // and a first mismatch (0, 1).
            var (s, a) = perCategory.GetValueOrDefault(line.Category);
            perCategory[line.Category] = (s + (same ? 1 : 0), a + 1);
            if (!same)
                mismatches.Add($"| {line.Category} | {line.Text} | {Describe(engine)} | {Describe(expected)} |");
        }
        var total = perCategory.Values.Sum(v => v.Same);
        var report = new StringBuilder();
        report.AppendLine($"{total} of {corpus.Count} strings ({100.0 * total / corpus.Count:0.0}%) give the reference's glyphs in its order.");
        report.AppendLine();
        report.AppendLine("| category | same | strings | share |");
        report.AppendLine("|---|---:|---:|---:|");
        foreach (var (category, (same, all)) in perCategory)
            report.AppendLine($"| {category} | {same} | {all} | {100.0 * same / all:0.0}% |");
        report.AppendLine();
        report.AppendLine("| category | string | engine (face:glyph, left to right) | reference |");
        report.AppendLine("|---|---|---|---|");
        foreach (var m in mismatches) report.AppendLine(m);
        Console.Write(report);
        if (reportPath is not null) File.WriteAllText(reportPath, report.ToString());
        // The run checks itself: at least 95% of all strings and 90% of each category.
        var met = total >= 0.95 * corpus.Count && perCategory.Values.All(v => v.Same >= 0.9 * v.All);
        // Small categories leave little room: of 5 strings all must match, since 4 is below 4.5.
        if (!met) Console.Error.WriteLine("below the targets: 95% of all strings, 90% of each category");
        return met ? 0 : 1;
    }

    static string Describe(List<(string Face, int Glyph)> glyphs) =>
        string.Join(" ", glyphs.Select(g => $"{g.Face.Split('-')[0]}:{g.Glyph}"));
}

static partial class Timing
{
    /// <summary>HarfBuzz alone (each piece of the reference shaped, no ordering) and the whole reference (ICU's bidi too).</summary>
    static partial void OtherContenders(IReadOnlyList<CorpusLine> corpus, int rounds)
    {
        var font = SystemFonts.Default;
        using var reference = new ReferenceShaper();
        Report("reference: ICU bidi + HarfBuzz", corpus, rounds, line => reference.Shape(line.Text, font).Count);
        // HarfBuzz alone: the same pieces, found once beforehand, shaped again and again.
        var pieces = corpus.ToDictionary(l => l, l => Pieces(l.Text, font));
        Report("HarfBuzz alone (the reference's pieces)", corpus, rounds, line =>
        {
            var glyphs = 0;
            // Right-to-left pieces are not put in screen order here, because only the glyph count
            // is used.
            foreach (var (text, start, length, rtl, face) in pieces[line]) glyphs += reference.ShapePiece(text, start, length, rtl, face);
            return glyphs;
        });
    }

    static List<(string, int, int, bool, Engine.Rendering.Font)> Pieces(string text, Engine.Rendering.Font chain)
    {
        // Composing can shorten the text, so it comes first: the fonts, the runs and the stored
        // offsets all index the normalized string, which each piece carries along.
        text = text.Normalize(NormalizationForm.FormC);
        var fonts = new Engine.Rendering.Font[text.Length];
        TextLayout.PickFonts(text, chain, fonts);
        using var bidi = new IcuBidi();
        var pieces = new List<(string, int, int, bool, Engine.Rendering.Font)>();
        foreach (var (start, length, rtl) in bidi.VisualRuns(text))
        {
            var pieceStart = start;
            // Goes one step past the run to close its last piece. A run at 4 of length 3 with
            // faces A, A, B gives (4, 2) at i = 6 and (6, 1) at i = 7.
            for (var i = start + 1; i <= start + length; i++)
            {
                if (i < start + length && fonts[i] == fonts[pieceStart]) continue;
                pieces.Add((text, pieceStart, i - pieceStart, rtl, fonts[pieceStart]));
                pieceStart = i;
            }
        }
        return pieces;
    }
}
