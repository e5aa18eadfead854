/*
 * Supplies two behaviours that tests attach to scene objects to observe which life steps run and
 * in what order. Each override passes a step name to Note, which appends "Tag:step" to the one
 * static Journal, so entries from several objects interleave in call order.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes every life step it receives into a shared journal as "name:step".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so entries outlive the host and the test that wrote them; nothing here empties it.
    /// </summary>
    public static readonly List<string> Journal = [];
    public string Tag = "r";

    void Note(string step) => Journal.Add($"{Tag}:{step}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnFixedStep() => Note("fixed");
    protected override void OnLateFrame() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnAppFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
}

/// <summary>A recorder without fixed steps, so frame journals stay short.</summary>
public sealed class FrameRecorder : Behaviour
{
    /// <summary>
    /// Distinct tags tell recorders apart in the shared journal, as in "f:create" beside
    /// "r:create".
    /// </summary>
    public string Tag = "f";
    void Note(string step) => Recorder.Journal.Add($"{Tag}:{step}");
    /// <summary>
    /// Late frames and focus changes go unrecorded here too, not just fixed steps.
    /// </summary>
    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnFirstFrame() => Note("first");
    protected override void OnFrame() => Note("frame");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
