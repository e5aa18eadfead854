namespace Desktop.Scripts;

/// <summary>
/// One step of a drive script: its verb, the object, scene, app or screenshot it names, its number
/// (seconds, or pixels across for a swipe), its count (frames, or moves of a swipe) and its line.
/// </summary>
public sealed record ScriptStep(int Line, string Verb, string Target = "", double Number = 0, int Count = 0, bool Fast = false)
{
    public override string ToString() => Verb + (Target.Length > 0 ? " " + Target : "");
}
