using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes every life step it receives into a shared journal as "name:step".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = [];
    public string Tag = "r";

    void Note(string step) => Journal.Add($"{Tag}:{step}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnAppFocus(bool hasFocus) => Note(hasFocus ? "focus" : "blur");
}

/// <summary>A recorder without fixed steps, so frame journals stay short.</summary>
public sealed class FrameRecorder : Behaviour
{
    public string Tag = "f";
    void Note(string step) => Recorder.Journal.Add($"{Tag}:{step}");
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}
