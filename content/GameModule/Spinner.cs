using Engine.Core;
using Engine.Time;

namespace GameModule;

/// <summary>Turns its object around the screen's axis at a steady speed.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second of game time; negative turns clockwise.</summary>
    public float degreesPerSecond = 90f;

    protected override void OnFrame()
    {
        var angles = Transform.LocalEulerAngles;
        angles.Z = (angles.Z + degreesPerSecond * GameTime.DeltaTime) % 360f;
        Transform.LocalEulerAngles = angles;
    }
}
