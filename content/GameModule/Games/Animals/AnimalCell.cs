using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;

namespace GameModule.Games.Animals;

/// <summary>A cell of the wheel: which animal it shows now, and the picture that shows it.</summary>
public sealed class AnimalCell : Behaviour
{
    /// <summary>The picture, an atlas frame loaded through the resource manager.</summary>
    public DynamicAsset? picture;

    /// <summary>The animal shown; -1 before the wheel fills the cell.</summary>
    public int item = -1;

    /// <summary>Shows frame <paramref name="frame"/> of the atlas at <paramref name="atlasUrl"/>.</summary>
    public void Show(int animal, string atlasUrl, string frame)
    {
        item = animal;
        if (picture is null) return;
        picture.url = atlasUrl;
        picture.frameName = frame;
    }

    /// <summary>A small squash and a springy return.</summary>
    public void Bounce()
    {
        var face = picture?.Transform ?? Transform;
        Tweens.KillAll(face, complete: true);
        face.LocalScale = new System.Numerics.Vector3(0.82f, 0.82f, 1f);
        face.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
    }
}
