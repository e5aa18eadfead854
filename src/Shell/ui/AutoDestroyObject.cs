using System.Collections;
using Engine.Core;
using Engine.Tasks;

namespace Shell.UI;

/// <summary>Removes its object a number of seconds after its first frame.</summary>
public sealed class AutoDestroyObject : Behaviour
{
    /// <summary>Seconds of game time before the object goes.</summary>
    public float time = 2f;

    protected override void OnFirstFrame() => StartTask(DestroyLater());

    IEnumerator DestroyLater()
    {
        yield return new WaitSeconds(time);
        SceneObject.Destroy(SceneObject);
    }
}
