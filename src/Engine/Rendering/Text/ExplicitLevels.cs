/*
 * Resolve gives every character of one paragraph its final level. It pairs isolate initiators with
 * their PDIs, walks the text once with a stack of open controls to set explicit levels, then links
 * runs of equal level into sequences and has BidiOrder resolve each one. The levels span carries
 * the result between the steps, so they must run in this order. Structural tests read the original
 * classes, because overrides rewrite the working types in place.
 */
namespace Engine.Rendering;

/// <summary>
/// The explicit part of the bidirectional algorithm, for a paragraph that has embedding, override
/// or isolate controls (LRE, RLE, LRO, RLO, PDF, LRI, RLI, FSI, PDI): the level each control opens,
/// then the isolating run sequences (an isolate's text is ordered apart from what surrounds it),
/// each resolved by <see cref="BidiOrder.ResolveSequence"/>.
/// </summary>
internal static class ExplicitLevels
{
    const int MaxDepth = 125;

    /// <summary>
    /// The three input spans run parallel to the text, one entry per character, and levels receives
    /// the result. The types span is changed where an override applies, so original must not share
    /// its storage.
    /// </summary>
    public static void Resolve(ReadOnlySpan<char> text, Span<BidiClass> types, ReadOnlySpan<BidiClass> original, byte baseLevel, Span<byte> levels)
    {
        var n = text.Length;
        var matchingPdi = MatchIsolates(original, out var closesIsolate);
        AssignLevels(text, types, original, matchingPdi, baseLevel, levels);

        // Level runs of the characters that stay (embedding controls and boundary neutrals are left out).
        var kept = new List<int>(n);
        // Indices are added in ascending order, which the binary searches in ResolveSequence
        // depend on.
        for (var i = 0; i < n; i++)
            if (!BidiOrder.IsRemoved(original[i])) kept.Add(i);
        // Maps a text index to its run, so that a matching PDI leads straight to the run to
        // continue with. Entries of removed characters stay 0 and mean nothing.
        var runOf = new int[n];
        var runStarts = new List<int>();
        for (var k = 0; k < kept.Count; k++)
        {
            if (k == 0 || levels[kept[k]] != levels[kept[k - 1]]) runStarts.Add(k);
            runOf[kept[k]] = runStarts.Count - 1;
        }
        // The end is exclusive and counts positions in kept, not in the text: with run starts 0
        // and 3 and five kept characters, run 0 ends at 3 and run 1 at 5.
        int RunEnd(int run) => run + 1 < runStarts.Count ? runStarts[run + 1] : kept.Count;

        // Isolating run sequences: a run ending in an isolate initiator goes on at its matching PDI.
        var sequence = new List<int>();
        for (var run = 0; run < runStarts.Count; run++)
        {
            if (closesIsolate[kept[runStarts[run]]]) continue; // reached from its initiator's sequence
            sequence.Clear();
            var current = run;
            while (true)
            {
                for (var k = runStarts[current]; k < RunEnd(current); k++) sequence.Add(kept[k]);
                var last = sequence[^1];
                // An initiator without a PDI ends its sequence here, since there is no later run
                // to join.
                if (!IsIsolateInitiator(original[last]) || matchingPdi[last] < 0) break;
                current = runOf[matchingPdi[last]];
            }
            ResolveSequence(text, types, original, sequence, kept, baseLevel, levels);
        }
        // Removed characters belong to no sequence, so this waits until the loop has written the
        // levels of the kept ones.
        BidiOrder.FillRemoved(original, levels, baseLevel);
    }

    static void ResolveSequence(ReadOnlySpan<char> text, ReadOnlySpan<BidiClass> types, ReadOnlySpan<BidiClass> original,
        List<int> sequence, List<int> kept, byte baseLevel, Span<byte> levels)
    {
        var level = levels[sequence[0]];
        var before = kept.BinarySearch(sequence[0]) is var first and > 0 ? levels[kept[first - 1]] : baseLevel;
        var last = sequence[^1];
        // An initiator can end a sequence only when it has no matching PDI; the base level then
        // counts as what follows, not the isolate's content.
        var after = IsIsolateInitiator(original[last]) ? baseLevel
            : kept.BinarySearch(last) is var end && end + 1 < kept.Count ? levels[kept[end + 1]] : baseLevel;
        // The higher of the two levels decides the direction at the edge: levels 1 and 2 give L,
        // levels 2 and 3 give R.
        var sos = (Math.Max(level, before) & 1) == 1 ? BidiClass.R : BidiClass.L;
        var eos = (Math.Max(level, after) & 1) == 1 ? BidiClass.R : BidiClass.L;

        // The characters of a sequence may lie apart in the text, so they are copied side by side
        // for the resolver and the levels are scattered back afterwards.
        var m = sequence.Count;
        var chars = new char[m];
        var seqTypes = new BidiClass[m];
        var seqOriginal = new BidiClass[m];
        var seqLevels = new byte[m];
        for (var k = 0; k < m; k++)
        {
            chars[k] = text[sequence[k]];
            seqTypes[k] = types[sequence[k]];
            seqOriginal[k] = original[sequence[k]];
        }
        BidiOrder.ResolveSequence(chars, seqTypes, seqOriginal, sos, eos, level, seqLevels);
        for (var k = 0; k < m; k++) levels[sequence[k]] = seqLevels[k];
    }

    /// <summary>X1 to X8: the embedding level of every character, and the type an override forces.</summary>
    static void AssignLevels(ReadOnlySpan<char> text, Span<BidiClass> types, ReadOnlySpan<BidiClass> original, int[] matchingPdi,
        byte baseLevel, Span<byte> levels)
    {
        // Each push raises the level by at least one and stops at MaxDepth, so base level 0 allows
        // at most 125 pushes above the base entry, which fits in 127 slots.
        var stackLevel = new byte[MaxDepth + 2];
        var stackOverride = new BidiClass[MaxDepth + 2];
        var stackIsolate = new bool[MaxDepth + 2];
        var depth = 1;
        stackLevel[0] = baseLevel;
        // ON on the stack stands for no override.
        stackOverride[0] = BidiClass.ON;
        int overflowIsolates = 0, overflowEmbeddings = 0, validIsolates = 0;

        void Push(byte level, BidiClass overrideType, bool isolate)
        {
            stackLevel[depth] = level;
            stackOverride[depth] = overrideType;
            stackIsolate[depth] = isolate;
            depth++;
        }

        for (var i = 0; i < text.Length; i++)
        {
            var t = original[i];
            var current = stackLevel[depth - 1];
            switch (t)
            {
                case BidiClass.RLE or BidiClass.LRE or BidiClass.RLO or BidiClass.LRO:
                {
                    levels[i] = current;
                    // The next odd level for right-to-left, the next even one for left-to-right:
                    // from 0 they give 1 and 2, from 1 they give 3 and 2.
                    var next = (byte)(t is BidiClass.RLE or BidiClass.RLO ? (current + 1) | 1 : (current + 2) & ~1);
                    // After one control overflows, later ones are refused even if they would fit:
                    // at 124 an LRE needs 126 and fails, and an RLE after it is refused although
                    // 125 is allowed. Inside an overflowed isolate embeddings are not counted, as
                    // their PDFs are ignored too.
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                        Push(next, t switch { BidiClass.RLO => BidiClass.R, BidiClass.LRO => BidiClass.L, _ => BidiClass.ON }, false);
                    else if (overflowIsolates == 0) overflowEmbeddings++;
                    break;
                }
                case BidiClass.RLI or BidiClass.LRI or BidiClass.FSI:
                {
                    levels[i] = current;
                    // The initiator belongs to the text around it, so it takes the outer level and
                    // override before its own entry is pushed.
                    if (stackOverride[depth - 1] != BidiClass.ON) types[i] = stackOverride[depth - 1];
                    var rightToLeft = t == BidiClass.RLI
                        || t == BidiClass.FSI && FirstStrongIsRightToLeft(original, i + 1, matchingPdi[i] >= 0 ? matchingPdi[i] : text.Length);
                    var next = (byte)(rightToLeft ? (current + 1) | 1 : (current + 2) & ~1);
                    if (next <= MaxDepth && overflowIsolates == 0 && overflowEmbeddings == 0)
                    {
                        validIsolates++;
                        Push(next, BidiClass.ON, true);
                    }
                    else overflowIsolates++;
                    break;
                }
                case BidiClass.PDI:
                    if (overflowIsolates > 0) overflowIsolates--;
                    else if (validIsolates > 0)
                    {
                        // Closing an isolate also closes the embeddings left open inside it, both
                        // overflowed and stacked. A positive validIsolates guarantees that the
                        // loop meets an isolate entry.
                        overflowEmbeddings = 0;
                        while (!stackIsolate[depth - 1]) depth--;
                        depth--;
                        validIsolates--;
                    }
                    // Read after the pop, so a PDI gets the same level as its initiator and the
                    // two can join in one sequence.
                    levels[i] = stackLevel[depth - 1];
                    if (stackOverride[depth - 1] != BidiClass.ON) types[i] = stackOverride[depth - 1];
                    break;
                case BidiClass.PDF:
                    // A PDF cannot close an isolate or an embedding outside it, and the base entry
                    // is never popped.
                    if (overflowIsolates > 0) { }
                    else if (overflowEmbeddings > 0) overflowEmbeddings--;
                    else if (!stackIsolate[depth - 1] && depth >= 2) depth--;
                    levels[i] = stackLevel[depth - 1];
                    break;
                case BidiClass.B:
                    levels[i] = baseLevel;
                    break;
                case BidiClass.BN:
                    levels[i] = current;
                    break;
                default:
                    levels[i] = current;
                    if (stackOverride[depth - 1] != BidiClass.ON) types[i] = stackOverride[depth - 1];
                    break;
            }
        }
    }

    /// <summary>The matching PDI of each isolate initiator (-1 for none), and which PDIs close one.</summary>
    static int[] MatchIsolates(ReadOnlySpan<BidiClass> original, out bool[] closesIsolate)
    {
        var matching = new int[original.Length];
        closesIsolate = new bool[original.Length];
        Array.Fill(matching, -1);
        // A PDI closes the innermost open initiator: in RLI LRI PDI the LRI gets index 2 and the
        // RLI keeps -1. A PDI with nothing open is left unmarked.
        var open = new Stack<int>();
        for (var i = 0; i < original.Length; i++)
        {
            if (IsIsolateInitiator(original[i])) open.Push(i);
            else if (original[i] == BidiClass.PDI && open.Count > 0)
            {
                matching[open.Pop()] = i;
                closesIsolate[i] = true;
            }
        }
        return matching;
    }

    /// <summary>P2, P3 inside an FSI: the first strong character up to its PDI, nested isolates skipped.</summary>
    static bool FirstStrongIsRightToLeft(ReadOnlySpan<BidiClass> original, int from, int to)
    {
        var nested = 0;
        for (var i = from; i < to; i++)
        {
            var t = original[i];
            if (IsIsolateInitiator(t)) nested++;
            else if (t == BidiClass.PDI && nested > 0) nested--;
            else if (nested == 0 && t == BidiClass.L) return false;
            else if (nested == 0 && t is BidiClass.R or BidiClass.AL) return true;
        }
        // Without a strong character the FSI acts as left-to-right.
        return false;
    }

    static bool IsIsolateInitiator(BidiClass t) => t is BidiClass.LRI or BidiClass.RLI or BidiClass.FSI;
}
