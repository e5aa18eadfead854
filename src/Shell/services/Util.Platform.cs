using Engine.App;

namespace Shell.Services;

public static partial class Util
{
    /// <summary>Platform to pretend inside the editor: iOS when true, Android when false.</summary>
    public static bool gIsIOS = true;

    /// <summary>True when running inside the editor.</summary>
    public static bool IsEditor() => AppInfo.Platform == RuntimePlatform.Editor;

    /// <summary>True on a mobile platform.</summary>
    public static bool IsMobile() => AppInfo.IsMobile;

    /// <summary>iOS, or in the editor the pretended platform.</summary>
    public static bool IsIOS() => IsEditor() ? gIsIOS : AppInfo.Platform == RuntimePlatform.IOS;

    /// <summary>Android, or in the editor the pretended platform.</summary>
    public static bool IsAndroid() => IsEditor() ? !gIsIOS : AppInfo.Platform == RuntimePlatform.Android;

    /// <summary>iOS inside the China region, as the platform bridge tells it.</summary>
    public static bool IsIOSCNArea() => IsIOS() && Shell.Bridge.InterfaceManager.isInCN();

    /// <summary>True when the system language is one of the Chinese ones.</summary>
    public static bool IsChinese() => AppInfo.SystemLanguage is "ChineseSimplified" or "ChineseTraditional" or "Chinese";
}
