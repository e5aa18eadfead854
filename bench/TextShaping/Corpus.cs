using System.Text;

namespace TextShaping;

/// <summary>One string of the corpus and its category.</summary>
sealed record CorpusLine(string Category, string Text);

static class Corpus
{
    /// <summary>
    /// The corpus file, "category TAB text" a line. The combining category is fed decomposed
    /// (letter then accent), as text typed on some keyboards or pasted from a file arrives.
    /// </summary>
    public static IReadOnlyList<CorpusLine> Read(string path) =>
        [.. File.ReadLines(path).Where(l => l.Contains('\t')).Select(l =>
        {
            var tab = l.IndexOf('\t');
            var category = l[..tab];
            var text = l[(tab + 1)..];
            return new CorpusLine(category, category == "combining" ? text.Normalize(NormalizationForm.FormD) : text);
        })];
}
