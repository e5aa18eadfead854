/*
 * Answers, on a desktop, the Android and plug-in class names that app code reaches through
 * HostPlayer. Register ties each name to an IHostClass, whose New or CallStatic hands out an
 * IHostObject; that object's Call then picks the behaviour by method name. A method name the
 * object does not know throws HostCallException instead of returning null. The activity passed to
 * Register is carried into the notification checker, so its options decide that answer.
 */
using Engine.App;

namespace Platform.Host;

/// <summary>The host classes a desktop offers: toasts, Java strings, and the plug-in's notification checker.</summary>
internal static class DesktopHostClasses
{
    public const string ToastClass = "android.widget.Toast";
    public const string StringClass = "java.lang.String";
    public const string NotificationCheckerClass = "bramble.lantern.play.NotificationStatusChecker";
    const int LengthShort = 0;
    /// <summary>
    /// Applies to every toast made here, since makeText does not read the duration it is given.
    /// </summary>
    const float ShortSeconds = 2.5f;

    public static void Register(DesktopHostActivity activity)
    {
        HostPlayer.RegisterClass(ToastClass, new ToastType());
        HostPlayer.RegisterClass(StringClass, new StringType());
        HostPlayer.RegisterClass(NotificationCheckerClass, new CheckerType(activity));
    }

    sealed class ToastType : IHostClass
    {
        public IHostObject New(params object?[] args) => throw new HostCallException("a toast is made with makeText");

        public object? GetStatic(string field) => field == "LENGTH_SHORT" ? LengthShort : throw new HostCallException("no static field '" + field + "' on " + ToastClass);

        /// <summary>
        /// Needs exactly three arguments but reads only the second: makeText(activity, "Saved", 0)
        /// gives a toast holding "Saved", and nothing is shown until its show method is called.
        /// </summary>
        public object? CallStatic(string method, params object?[] args) =>
            method == "makeText" && args.Length == 3 ? new Toast(args.Text(1)) : throw new HostCallException("no static method '" + method + "' on " + ToastClass);
    }

    sealed class Toast(string text) : IHostObject
    {
        public object? Call(string method, params object?[] args)
        {
            if (method != "show") throw new HostCallException("no method '" + method + "' on a toast");
            Toasts.Show(text, ShortSeconds);
            return null;
        }
    }

    sealed class StringType : IHostClass
    {
        public IHostObject New(params object?[] args) => new HostString(args.Text(0));
    }

    sealed class HostString(string text) : IHostObject
    {
        public object? Call(string method, params object?[] args) =>
            method == "toString" ? text : throw new HostCallException("no method '" + method + "' on a string");

        /// <summary>
        /// Without this override, formatting the object as text would give its type name instead of
        /// the wrapped string.
        /// </summary>
        public override string ToString() => text;
    }

    sealed class CheckerType(DesktopHostActivity activity) : IHostClass
    {
        /// <summary>
        /// The argument is only checked to be a host object; the checker works with the activity
        /// from Register, not with the one passed in.
        /// </summary>
        public IHostObject New(params object?[] args) =>
            args.Length == 1 && args[0] is IHostObject ? new NotificationChecker(activity) : throw new HostCallException(NotificationCheckerClass + " is made with the host activity");
    }

    sealed class NotificationChecker(DesktopHostActivity activity) : IHostObject
    {
        public object? Call(string method, params object?[] args)
        {
            switch (method)
            {
                case "areNotificationsEnabled":
                    // Read from the options at each call, the same value the activity's getNoti
                    // returns.
                    return activity.Options.NotificationsEnabled;
                case "toNotificationSetting":
                    Log.Info("HostActivity: toNotificationSetting: the desktop has no settings screen");
                    return true;
                default:
                    throw new HostCallException("no method '" + method + "' on " + NotificationCheckerClass);
            }
        }
    }
}
