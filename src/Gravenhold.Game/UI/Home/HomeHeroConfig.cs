using Gravenhold.Engine.Json;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.UI.Home;

/// <summary>
/// Reads the hero configuration for the home hub, which keeps the text and its parse in its own fields for the
/// heroes screen, the tutorial and the item screens to read. It runs on the main thread, last in the main scene's
/// start and again when a fetch brought remote values.
/// </summary>
internal sealed class HomeHeroConfig(MainMenuUI home)
{
    /// <summary>The built-in configuration's text, read once (resources do not change while the game runs).</summary>
    private string? _builtIn;

    /// <summary>The text the hub's parse was made from.</summary>
    private string? _parsedFrom;

    /// <summary>The remote text when it reads and is in range, the built-in one otherwise.</summary>
    public string ReadText()
    {
        string builtIn = _builtIn ??= home.World.Resources.LoadText(MainMenuUI.HeroConfigResource) ?? "";
        string text = OrveltRemoteConfig.GetStringConfig(Constant.REMOTE_CONFIG_HEROES, builtIn);
        if (!ReferenceEquals(text, builtIn) && HeroConfigEntry.Check(text, home.Game.Manager?.heroDatabase) is { } why)
        {
            home.Log.Error($"The remote hero configuration is refused ({why}); the built-in one is used.");
            text = builtIn;
        }
        return text;
    }

    /// <summary>Reads the text into the hub and parses it there; a text already parsed is not parsed again.</summary>
    public void Load()
    {
        home.GetDataRemoteConfigHeroes();
        if (home.m_HeroConfigs != null && string.Equals(_parsedFrom, home.jsonConfigHeroes, StringComparison.Ordinal)) return;
        home.m_HeroConfigs = JNode.Parse(home.jsonConfigHeroes);
        _parsedFrom = home.jsonConfigHeroes;
        if (home.m_HeroConfigs == null) home.Log.Warning("The hero configuration could not be read; no hero can be bought.");
    }
}
