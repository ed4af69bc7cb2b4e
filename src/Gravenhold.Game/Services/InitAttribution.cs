using Gravenhold.Engine.Core;

namespace Gravenhold.Game.Services;

/// <summary>Starts the install-attribution client when the main scene starts. The game reports no events of its own to it.</summary>
public sealed class InitAttribution : Behaviour
{
    /// <summary>The package identifier the attribution client knows the game by.</summary>
    public const string PACKAGE_NAME = "com.orvelt.gravenhold";

    // The local stand-in needs no developer key, and no service key is ever kept in the game.
    private const string DeveloperKey = "";

    protected override void Start() => OnStarted();

    private void OnStarted()
    {
        var client = ServiceClients.For(World).Attribution;
        try
        {
            client.Init(DeveloperKey);
            client.SetAppId(PACKAGE_NAME);
            client.StartClient(DeveloperKey, Name);
        }
        catch (Exception e)
        {
            Log.Error("Attribution could not start: " + e.Message);
        }
    }
}
