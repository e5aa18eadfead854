using Engine.Audio;

namespace GameModule.Games.Animals;

/// <summary>One animal of the wheel: its picture in the atlas, its names and its call.</summary>
[Serializable]
public sealed class AnimalEntry
{
    /// <summary>The frame of the animals' atlas.</summary>
    public string frame = "";

    public string english = "";
    public string chinese = "";

    /// <summary>In reading order; fixed for drawing when shown.</summary>
    public string arabic = "";

    public AudioClip? call;
}
