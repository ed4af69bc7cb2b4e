using System.Text.Json;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>
/// Development switches of the local service stand-ins: a rewarded video that fails to show, and a device
/// without internet. They are read from "dev_services.json" in the data folder, for example
/// <c>{"videoFails": true, "noInternet": false}</c>, and can be flipped at run time (the cheat panel); outside
/// development mode they are always off.
/// </summary>
public sealed class ServiceDevSettings
{
    public const string FileName = "dev_services.json";

    private bool _videoFails;
    private bool _noInternet;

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
            log.Info($"Service development settings: videoFails={settings._videoFails}, noInternet={settings._noInternet}");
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
