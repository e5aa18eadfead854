using Engine.App;
using Platform.Host;

namespace Shell.Bridge;

/// <summary>Short toast messages through the host's toast service, shown on the host's interface thread.</summary>
public static class AndroidProcessData
{
    const string ToastClass = "android.widget.Toast";
    const string StringClass = "java.lang.String";

    /// <summary>Logs the text, then shows it as a short toast.</summary>
    public static void ToastShow(string text, IHostObject? activity)
    {
        Log.Info(text);
        Show(text, activity);
    }

    /// <summary>Shows the text form of the value as a short toast.</summary>
    public static void ToastStringShow(object? str, IHostObject? activity) => Show(str?.ToString() ?? "", activity);

    /// <summary>A host string object holding the text.</summary>
    public static IHostObject toJavaString(string text) => HostPlayer.FindClass(StringClass).New(text);

    // Toasts are an Android service: other platforms have no counterpart.
    static void Show(string text, IHostObject? activity)
    {
        if (AppInfo.Platform != RuntimePlatform.Android) return;
        activity ??= AndroidHelper.getObj();
        var toastClass = HostPlayer.FindClass(ToastClass);
        var context = activity.Call("getApplicationContext");
        activity.Call("runOnUiThread", (Action)(() =>
        {
            var toast = toastClass.CallStatic("makeText", context, toJavaString(text), toastClass.GetStatic("LENGTH_SHORT")) as IHostObject
                ?? throw new HostCallException("makeText gave no toast");
            toast.Call("show");
        }));
    }
}
