using Gravenhold.Engine.Logging;

namespace Gravenhold.Game.Services;

/// <summary>The install-attribution client: started once, and the source of the id that analytics and ads use as the user id.</summary>
public interface IAttributionClient
{
    void Init(string developerKey);

    void SetAppId(string appId);

    /// <summary>Starts the client; its callbacks go to the scene object named <paramref name="callbackObjectName"/>.</summary>
    void StartClient(string developerKey, string callbackObjectName);

    bool IsStarted { get; }

    /// <summary>The install's attribution id.</summary>
    string GetAttributionId();
}

/// <summary>
/// The local attribution stand-in: a random install id made on first use and kept in "install_id" in the data
/// folder, so it stays the same from run to run. No key is needed or kept. When the folder cannot be written the
/// id lasts for this run only.
/// </summary>
public sealed class LocalAttributionClient : IAttributionClient
{
    public const string FileName = "install_id";

    private readonly string _path;
    private readonly Log _log;
    private string? _id;

    public LocalAttributionClient(string dataDirectory, Log log)
    {
        _path = Path.Combine(dataDirectory, FileName);
        _log = log;
    }

    public string AppId { get; private set; } = "";

    public bool IsStarted { get; private set; }

    public void Init(string developerKey) { }

    public void SetAppId(string appId) => AppId = appId ?? "";

    public void StartClient(string developerKey, string callbackObjectName)
    {
        if (IsStarted) return;
        IsStarted = true;
        _log.Info($"Attribution started for {AppId} (install {GetAttributionId()}).");
    }

    public string GetAttributionId() => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        try
        {
            if (File.Exists(_path))
            {
                var stored = File.ReadAllText(_path).Trim();
                if (IsValid(stored)) return stored;
                _log.Warning("The stored install id is damaged; a new one is made.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The install id could not be read: " + e.Message);
        }

        var id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(_path, id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning("The install id could not be kept: " + e.Message);
        }
        return id;
    }

    private static bool IsValid(string id) => id.Length == 32 && id.All(Uri.IsHexDigit);
}
