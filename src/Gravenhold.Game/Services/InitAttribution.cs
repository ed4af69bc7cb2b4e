using Gravenhold.Engine.Core;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Services;

/// <summary>Starts the install-attribution client when the main scene starts. The game reports no events of its own to it.</summary>
public sealed class InitAttribution : Behaviour
{
    protected override void Start() => OnStarted();

    private void OnStarted()
    {
        var client = ServiceClients.For(World).Attribution;
        try
        {
            // The developer key is a deployment setting, empty in a plain build; the local stand-in needs none.
            client.Init(Config.keyAttributionAppKey);
            client.SetAppId(Constant.PACKAGE_NAME);
            client.StartClient(Config.keyAttributionAppKey, Name);
        }
        catch (Exception e)
        {
            Log.Error("Attribution could not start: " + e.Message);
        }
    }
}
