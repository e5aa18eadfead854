namespace Shell.Update;

public sealed partial class AppUpdateAndDownloader
{
    /// <summary>One content server: base address, the separator its paths expect, and a query suffix.</summary>
    public sealed class ConfigUrls
    {
        public string url = "";
        public string slash = "/";
        public string suffix = "";

        public ConfigUrls() { }

        public ConfigUrls(string url, string slash = "/", string suffix = "")
        {
            this.url = url;
            this.slash = slash;
            this.suffix = suffix;
        }
    }

    /// <summary>The server lists: production servers and test servers, in order of preference.</summary>
    public sealed class RemoteConfig
    {
        public List<ConfigUrls?>? urls;
        public List<ConfigUrls?>? test_urls;
    }

    /// <summary>One sub-app to pre-cache: its name and server version.</summary>
    public sealed class SubAppConfig(string name, int version)
    {
        public string _ProjectName = name;
        public int _Version = version;
    }

    /// <summary>Which archives the background downloader fetches for a sub-app.</summary>
    [Flags]
    public enum DownloadFileEnum
    {
        BytesFile = 1,
        ABFile = 2,
        RawFile = 4,
    }
}
