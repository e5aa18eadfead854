using Engine.Core;
using Engine.Time;
using Shell.Services;

namespace GameModule;

/// <summary>Switches to another app after some seconds in a scene: a sub-app's way back to the main page.</summary>
public sealed class SceneTimer : Behaviour
{
    /// <summary>Seconds of game time before the switch; 0 or less never switches.</summary>
    public float seconds;

    public string nextApp = "mainapp";
    public string nextBundle = "mainapp/mainapp_mainpage.pak3d";
    public string nextScene = "MainApp_MainPage";
    public string nextVersion = "1";

    float _elapsed;
    bool _switched;

    protected override void OnFrame()
    {
        if (_switched || seconds <= 0f) return;
        _elapsed += GameTime.DeltaTime;
        if (_elapsed < seconds) return;
        _switched = true;
        Util.gEnterApp(nextApp, nextBundle, nextScene, nextVersion);
    }
}
