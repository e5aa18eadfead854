using System.Globalization;
using Shell.Store;

namespace Shell.Launch;

/// <summary>
/// The way into a sub-app by its name alone, as the sample content names it: its first bundle
/// "NAME/NAME_main.pak3d" and its first scene "Name_Main" ("shapes" → "Shapes_Main").
/// </summary>
public static class SubAppEntry
{
    /// <summary>The sub-app's first bundle.</summary>
    public static string MainBundle(string app) => app + "/" + app + "_main.pak3d";

    /// <summary>The sub-app's first scene: the name with a capital, then "_Main".</summary>
    public static string MainScene(string app) => char.ToUpperInvariant(app[0]) + app[1..] + "_Main";

    /// <summary>The sub-app's version from config.json; 0 (the wrapper version) when it is not listed.</summary>
    public static int ConfiguredVersion(string app) =>
        AppConst.getAllSubAppName()?.Contains(app) == true ? Math.Max(0, AppConst.getSubAppVersion(app)) : 0;

    /// <summary>Switches to the installed sub-app as its main-page tile does, at its configured version.</summary>
    public static void Enter(string app) =>
        Services.Util.gEnterApp(app, MainBundle(app), MainScene(app), ConfiguredVersion(app).ToString(CultureInfo.InvariantCulture));
}
