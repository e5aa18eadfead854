using System.Collections;
using System.Numerics;
using Engine.App;
using Engine.Audio;
using Engine.Core;
using Engine.Tasks;
using Engine.Tweens;
using Engine.UI;
using Shell.Assets;
using Shell.Services;
using Shell.Update;

namespace GameModule;

/// <summary>
/// The main page's logic: its game tiles stay hidden until this module runs, then pop in one by
/// one; a tile of an installed game enters it, any other tile gives a little shake.
/// </summary>
public sealed class MainPage : Behaviour
{
    /// <summary>The tiles, each on a button, in the order they pop in.</summary>
    public Button[] tiles = [];

    /// <summary>The app each tile opens, in the order of <see cref="tiles"/>.</summary>
    public string[] apps = [];

    public AudioClip? tapSound;

    /// <summary>True once the tiles have been shown: the module ran.</summary>
    public bool Shown { get; private set; }

    protected override void OnFirstFrame()
    {
        Log.Info("MainPage>>> game-code module running, " + tiles.Length + " games");
        for (var i = 0; i < tiles.Length; i++)
        {
            var app = i < apps.Length ? apps[i] : "";
            var tile = tiles[i];
            tile.OnClick.AddListener(() => Open(tile, app));
        }
        StartTask(PopIn());
    }

    IEnumerator PopIn()
    {
        foreach (var tile in tiles)
        {
            tile.SceneObject.SetActive(true);
            tile.Transform.LocalScale = Vector3.Zero;
            tile.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack);
            yield return new WaitSeconds(0.12f);
        }
        Shown = true;
    }

    void Open(Button tile, string app)
    {
        AudioManager.Instance.PlaySoundEffect(tapSound, 1f, 0f);
        if (app.Length > 0 && AppUpdateAndDownloader.Instance.IsAppIsInstalled(app))
        {
            var scene = char.ToUpperInvariant(app[0]) + app[1..] + "_Main";
            Util.gEnterApp(app, app + "/" + app + "_main.pak3d", scene, "1");
            return;
        }
        // Not on the device yet: a gentle shake says "not now" without words.
        tile.Transform.TweenLocalRotation(new Vector3(0, 0, 8), 0.08f).SetLoops(4, LoopType.Yoyo);
    }
}
