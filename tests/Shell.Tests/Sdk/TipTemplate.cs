using Shell.Sdk;

namespace Shell.Tests.Sdk;

/// <summary>The tip overlay template as the shell ships it in its built-in resources.</summary>
public static class TipTemplate
{
    public static void Install()
    {
        ShellAssembly.Register();
        EventTipManager.FindTemplate = EventTipManager.ResourceTemplates;
    }
}
