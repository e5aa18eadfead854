/*
 * Plain mutable record behind the static accessors of AppConst, which swaps in a whole new
 * instance when SetConfig parses its text and then calls Print.
 */
using System.Globalization;
using Engine.App;

namespace Shell.Store;

public static partial class AppConst
{
    /// <summary>The build configuration; its field names are the keys of config.json.</summary>
    public sealed class Config
    {
        /// <summary>
        /// The initial values here apply until a configuration is read, so a fresh record has this
        /// flag on.
        /// </summary>
        public bool DebugMode = true;
        public bool UpdateMode = true;
        public int wrapVersion;
        public int resVersion;
        public int timeOut;
        public int eventLevel;
        public bool testLocalUrl;
        public string iosLocalPro = "";
        public string androidLocalPro = "";
        /// <summary>
        /// Pairs with subappVersion by index: with names "a,b" and versions 3,7, looking up "b"
        /// gives 7.
        /// </summary>
        public List<string>? subappName;
        public List<int>? subappVersion;

        /// <summary>Logs the configuration on one line.</summary>
        public void Print()
        {
            var numbers = CultureInfo.InvariantCulture;
            // A null name list prints as empty, because string.Join would throw on it.
            Log.Info("wrapVersion:" + wrapVersion.ToString(numbers)
                + "     resVersion:" + resVersion.ToString(numbers)
                + "     timeOut:" + timeOut.ToString(numbers)
                + "     eventLevel:" + eventLevel.ToString(numbers)
                + "   testLocalUrl:" + testLocalUrl
                + "  iosLocalPro:" + iosLocalPro
                + "  androidLocalPro:" + androidLocalPro
                + "  subappName:" + (subappName is null ? "" : string.Join(",", subappName)));
        }
    }
}
