using System.Collections;
using Engine.Core;
using Shell.Launch;
using Shell.Services;
using Shell.Update;

namespace Desktop.Jobs;

/// <summary>
/// "--run enter NAME": the road into an installed sub-app without the main page: first-run
/// extraction, the game-code module, then the switch through the loading page into the sub-app's
/// main scene (<see cref="SubAppEntry"/>).
/// </summary>
public sealed class EnterJob(string app) : HeadlessJob
{
    // Generous: the switch needs a handful of frames once the module is in.
    const int FramesToEnter = 600;

    protected override string AppName => app;

    protected override void Start() => ExtractThen(() => World.Current.StartTask(LoadModuleThenEnter()));

    IEnumerator LoadModuleThenEnter()
    {
        Progress.Stage("loading the game-code module");
        var loader = new SceneObject("LoadDll");
        loader.SetActive(false);
        loader.AddComponent<LoadDll>();
        loader.SetActive(true);
        // The loader runs before its first frame.
        yield return null;
        yield return null;

        Progress.Stage("entering " + app);
        var scene = SubAppEntry.MainScene(app);
        var scenes = World.Current.Scenes;
        var unknown = false;
        void OnLoadFailed(string name) => unknown |= name == scene;
        scenes.SceneLoadFailed += OnLoadFailed;
        try
        {
            SubAppEntry.Enter(app);
            for (var frame = 0; frame < FramesToEnter && !unknown; frame++)
            {
                if (scenes.Active.Name == scene)
                {
                    Finish("OnEntered", app, succeeded: true);
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            scenes.SceneLoadFailed -= OnLoadFailed;
        }
        if (unknown) Console.Error.WriteLine("error: no scene " + scene + " in the content of " + app);
        Finish("OnFail", app, succeeded: false);
    }
}
