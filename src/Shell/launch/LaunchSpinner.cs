using Engine.Core;
using Engine.Time;

namespace Shell.Launch;

/// <summary>Turns the loading indicator slowly and steadily while its object is shown.</summary>
public sealed class LaunchSpinner : Behaviour
{
    /// <summary>Degrees per second; negative turns clockwise.</summary>
    public float degreesPerSecond = -120f;

    protected override void OnFrame()
    {
        var angles = Transform.LocalEulerAngles;
        angles.Z = (angles.Z + degreesPerSecond * GameTime.DeltaTime) % 360f;
        Transform.LocalEulerAngles = angles;
    }
}
