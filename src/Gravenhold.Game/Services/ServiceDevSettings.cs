using System.Text.Json;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>
/// Development switches of the local service stand-ins: a rewarded video that fails to show, a device without
/// internet, and store purchases that fail or are cancelled once confirmed. They are read from
/// "dev_services.json" in the data folder, for example
/// <c>{"videoFails": true, "noInternet": false, "purchaseFails": false, "purchaseCancels": false}</c>, and can be flipped at run time (the cheat panel); outside
/// development mode they are always off.
/// </summary>
public sealed class ServiceDevSettings
{
    public const string FileName = "dev_services.json";

    private bool _videoFails;
    private bool _noInternet;
    private bool _purchaseFails;
    private bool _purchaseCancels;

    public ServiceDevSettings(bool developmentMode) => DevelopmentMode = developmentMode;

    public bool DevelopmentMode { get; }

    /// <summary>Every rewarded video fails to show (the result is <see cref="ShowResult.Failed"/>).</summary>
    public bool SimulateVideoFailure
    {
        get => DevelopmentMode && _videoFails;
        set => _videoFails = value;
    }

    /// <summary>The device has no internet: the screens say "No Internet!" and no video loads.</summary>
    public bool SimulateNoInternet
    {
        get => DevelopmentMode && _noInternet;
        set => _noInternet = value;
    }

    /// <summary>Every confirmed store purchase fails (payment declined).</summary>
    public bool SimulatePurchaseFailure
    {
        get => DevelopmentMode && _purchaseFails;
        set => _purchaseFails = value;
    }

    /// <summary>Every confirmed store purchase is cancelled, as if the player had backed out of the payment.</summary>
    public bool SimulatePurchaseCancel
    {
        get => DevelopmentMode && _purchaseCancels;
        set => _purchaseCancels = value;
    }

    public static ServiceDevSettings Load(EngineOptions options, Log log)
    {
        var settings = new ServiceDevSettings(options.DevelopmentMode);
        if (!options.DevelopmentMode) return settings;
        var path = Path.Combine(options.DataDirectory, FileName);
        try
        {
            if (!File.Exists(path)) return settings;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return settings;
            settings._videoFails = Flag(doc.RootElement, "videoFails");
            settings._noInternet = Flag(doc.RootElement, "noInternet");
            settings._purchaseFails = Flag(doc.RootElement, "purchaseFails");
            settings._purchaseCancels = Flag(doc.RootElement, "purchaseCancels");
            log.Info($"Service development settings: videoFails={settings._videoFails}, noInternet={settings._noInternet}, " +
                $"purchaseFails={settings._purchaseFails}, purchaseCancels={settings._purchaseCancels}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"{FileName} ignored: {e.Message}");
        }
        return settings;
    }

    private static bool Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;
}
