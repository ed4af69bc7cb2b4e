using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>
/// Build constants. Signing passwords and service keys are deployment settings: they come from the build's
/// environment ("GRAVENHOLD_" variables) and are empty in a plain build; nothing in the game needs them, since
/// the services run as local stand-ins.
/// </summary>
public static class Config
{
    public const string settingKeyStore = "gravenholdnewkey";
    public static readonly int versionCode = 2020070800;
    public static readonly string versionName = "Version:1.0.8";
    public static readonly int settingVersionCode = 2020070800;
    public static readonly string settingVersionName = "1.0.8";
    public static readonly string settingProductName = "Gravenhold: Hero Defense Idle";
    public static readonly string settingAliasName = "gravenhold";
    public const string package_name = "com.orvelt.gravenhold";
    public static readonly string default_cp = "ckjpbxq_vdbvkzc";
    public static readonly string keyaliasPass = Setting("GRAVENHOLD_KEYALIAS_PASS");
    public static readonly string keystorePass = Setting("GRAVENHOLD_KEYSTORE_PASS");
    public static readonly string keyAdServiceSetup = Setting("GRAVENHOLD_AD_SERVICE_KEY");
    public static readonly string keyAttributionAppKey = Setting("GRAVENHOLD_ATTRIBUTION_KEY");
    public static readonly string keySocialAppId = Setting("GRAVENHOLD_SOCIAL_APP_ID");

    private const string VersionFirstInstallKey = "VERSION_FIRST_INSTALL";

    /// <summary>
    /// The version code of the first install: the stored one, or (on the first call ever) this build's, which is
    /// then written without flushing; it reaches the disk with the store's next flush.
    /// </summary>
    public static int VersionFirstInstall
    {
        get
        {
            var store = AmbientWorld.Get().Store;
            int stored = store.GetInt(VersionFirstInstallKey, 0);
            if (stored != 0) return stored;
            store.SetInt(VersionFirstInstallKey, versionCode);
            return versionCode;
        }
    }

    private static string Setting(string variable) => Environment.GetEnvironmentVariable(variable) ?? "";
}
