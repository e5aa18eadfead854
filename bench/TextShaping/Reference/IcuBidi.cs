/*
 * Binds the system's ICU at run time through function pointers and wraps one native bidi object
 * that splits text into runs in screen order. The static fields load the library and resolve its
 * exports; the constructor opens the object, each VisualRuns call refills it, and Dispose closes
 * it. Since calls share that object, an instance serves one call at a time.
 */
using System.Runtime.InteropServices;

namespace TextShaping;

/// <summary>The system ICU's bidi algorithm (libicuuc, whatever version is installed): visual runs of a paragraph.</summary>
sealed unsafe class IcuBidi : IDisposable
{
    const byte DefaultLeftToRight = 0xFE; // paragraph level from the first strong character
    readonly IntPtr _bidi;
    /// <summary>
    /// Static fields initialize in textual order: Library and Suffix must stay above the function
    /// pointers, whose Export calls read both.
    /// </summary>
    static readonly IntPtr Library = NativeLibrary.Load(FindLibrary());
    /// <summary>
    /// For libicuuc.so.72 this gives "_72", so Export looks up ubidi_close_72.
    /// </summary>
    static readonly string Suffix = "_" + Path.GetFileName(FindLibrary()).Split(".so.")[1].Split('.')[0];

    static readonly delegate* unmanaged<int, int, int*, IntPtr> Open = (delegate* unmanaged<int, int, int*, IntPtr>)Export("ubidi_openSized");
    static readonly delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void> SetPara =
        (delegate* unmanaged<IntPtr, char*, int, byte, byte*, int*, void>)Export("ubidi_setPara");
    static readonly delegate* unmanaged<IntPtr, int*, int> CountRuns = (delegate* unmanaged<IntPtr, int*, int>)Export("ubidi_countRuns");
    static readonly delegate* unmanaged<IntPtr, int, int*, int*, int> GetVisualRun = (delegate* unmanaged<IntPtr, int, int*, int*, int>)Export("ubidi_getVisualRun");
    static readonly delegate* unmanaged<IntPtr, void> Close = (delegate* unmanaged<IntPtr, void>)Export("ubidi_close");

    // The file named by major version only (libicuuc.so.72): its exports carry that number.
    static string FindLibrary() =>
        Directory.GetFiles("/usr/lib/x86_64-linux-gnu", "libicuuc.so*")
            .Where(f => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(f), @"^libicuuc\.so\.\d+$")).Order().LastOrDefault()
        ?? throw new InvalidOperationException("no system ICU (libicuuc) found");

    static IntPtr Export(string name) => NativeLibrary.GetExport(Library, name + Suffix);

    public IcuBidi()
    {
        int error = 0;
        // Preallocates for 4096 UTF-16 units of text; the 0 lets memory for runs grow as needed.
        _bidi = Open(4096, 0, &error);
        // ICU reports warnings as negative codes, so only positive ones are failures.
        if (error > 0) throw new InvalidOperationException($"ubidi_openSized failed: {error}");
    }

    /// <summary>The paragraph's runs left to right on the screen: logical start, length, right-to-left or not.</summary>
    public List<(int Start, int Length, bool RightToLeft)> VisualRuns(string text)
    {
        int error = 0;
        fixed (char* p = text) SetPara(_bidi, p, text.Length, DefaultLeftToRight, null, &error);
        if (error > 0) throw new InvalidOperationException($"ubidi_setPara failed: {error}");
        var count = CountRuns(_bidi, &error);
        var runs = new List<(int, int, bool)>(count);
        for (var i = 0; i < count; i++)
        {
            int start, length;
            var direction = GetVisualRun(_bidi, i, &start, &length);
            // Direction 1 is right to left. The start is the run's lowest logical index even then,
            // so callers reverse pieces themselves when order matters.
            runs.Add((start, length, direction == 1));
        }
        return runs;
    }

    /// <summary>
    /// There is no finalizer, so the native object is freed only here.
    /// </summary>
    public void Dispose() => Close(_bidi);
}
