namespace TestSupport;

/// <summary>The screens of the device shapes the program plays (<c>--device</c>), in device pixels.</summary>
public static class DeviceShapes
{
    public static readonly IReadOnlyDictionary<string, (int Width, int Height)> Screens = new Dictionary<string, (int Width, int Height)>
    {
        ["phone"] = (2340, 1080),
        ["tablet"] = (2048, 1536),
        ["phone-portrait"] = (1080, 2340),
        ["tablet-portrait"] = (1536, 2048),
    };
}
