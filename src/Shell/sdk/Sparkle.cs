/*
 * Works on the Image of its own scene object: OnFirstFrame makes it transparent, and Play resets
 * scale and alpha before starting both tweens together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweens;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Shell.Sdk;

/// <summary>A burst of light: the image grows from small and fades out, once per Play.</summary>
public sealed class Sparkle : Behaviour
{
    public float seconds = 0.6f;
    public float growTo = 1.6f;

    public void Play()
    {
        if (SceneObject.GetComponent<Image>() is not { } image) return;
        // Tweens from an earlier Play would otherwise keep driving scale and alpha against the new
        // burst.
        Tweens.KillAll(Transform);
        Tweens.KillAll(image);
        Transform.LocalScale = new Vector3(0.3f);
        image.Color = image.Color with { A = 1f };
        Transform.TweenScale(growTo, seconds).SetUpdate(true);
        image.TweenAlpha(0f, seconds).SetUpdate(true);
    }

    protected override void OnFirstFrame()
    {
        if (SceneObject.GetComponent<Image>() is { } image) image.Color = image.Color with { A = 0f };
    }
}
