using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Storage;

namespace Gravenhold.Game.Data;

/// <summary>
/// The player's settings in the store, and the only code that reads or writes their keys: the music and sound
/// switches ("PLAYER_MUSIC", "PLAYER_SOUND": 1 on, 0 off, missing means on) and the chosen battle speed
/// ("GAME_SPEED": 1, 1.5 or 2). Each change commits before its setter returns. A view over its world's store,
/// reached with <see cref="For"/> on the main thread.
/// </summary>
public readonly struct GameSettings
{
    private readonly World _world;

    private GameSettings(World world) => _world = world;

    public static GameSettings For(World world) => new(world ?? throw new ArgumentNullException(nameof(world)));

    private KeyValueStore Store => _world.Store;

    /// <summary>The music switch as stored: 1 on, anything else off; 1 when never set.</summary>
    public int Music => Store.GetInt(Constant.PLAYER_MUSIC, 1);

    /// <summary>The sound-effects switch as stored: 1 on, anything else off; 1 when never set.</summary>
    public int Sound => Store.GetInt(Constant.PLAYER_SOUND, 1);

    public void SetMusic(bool isOn) => SetSwitch(Constant.PLAYER_MUSIC, isOn);

    public void SetSound(bool isOn) => SetSwitch(Constant.PLAYER_SOUND, isOn);

    private void SetSwitch(string key, bool isOn)
    {
        Store.SetInt(key, isOn ? 1 : 0);
        Store.Flush();
    }

    /// <summary>The speeds a player can choose for a battle.</summary>
    public static readonly float[] BattleSpeeds = [1f, 1.5f, 2f];

    /// <summary>
    /// The saved battle speed: 1, 1.5 or 2 (1 when none is saved). A stored speed outside them (0 or less, NaN, any
    /// other number) is the nearest of them, or 1 when it is not a number at all, with a warning.
    /// </summary>
    public float BattleSpeed
    {
        get
        {
            var type = Store.TypeOf(Constant.GAME_SPEED);
            if (type == StoredType.None) return 1f;
            float speed = Store.GetFloat(Constant.GAME_SPEED, float.NaN);
            if (float.IsFinite(speed) && Array.IndexOf(BattleSpeeds, speed) >= 0) return speed;
            float held = float.IsFinite(speed) && speed > 0f ? BattleSpeeds.MinBy(s => Math.Abs(s - speed)) : 1f;
            string stored = Store.TryGetText(Constant.GAME_SPEED, out var text, out var typeName) ? $"{typeName} {text}" : "missing";
            _world.Log.Warning($"Stored '{Constant.GAME_SPEED}' ({stored}) is no battle speed; {held.ToString(CultureInfo.InvariantCulture)} is used.");
            return held;
        }
    }

    /// <summary>Saves the chosen battle speed at once.</summary>
    public void SaveBattleSpeed(float speed)
    {
        Store.SetFloat(Constant.GAME_SPEED, speed);
        Store.Flush();
    }
}
