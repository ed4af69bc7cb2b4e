/*
 * Looks up each stored clip name in the world's audio library and overwrites the manager's button
 * sounds and clip arrays with the results.
 */
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Resources;

namespace Gravenhold.Game.Foundation;

/// <summary>The audio manager's clips by name ("AudioData/AudioClips"); the world's sound library supplies them.</summary>
public sealed class AudioClipList : DataAsset
{
    public const string ResourcePath = "AudioData/AudioClips";

    public string normalBtnSound = "";
    public string specialBtnSound = "";
    public string goldBtnSound = "";
    /// <summary>
    /// Order matters: the manager plays entry 0 at home and entry 1 in battle.
    /// </summary>
    public string[] gameMusics = [];
    public string[] gameSounds = [];
    /// <summary>
    /// A win plays the whole list at once, not one pick.
    /// </summary>
    public string[] winSfxs = [];
    public string[] loseSfxs = [];

    /// <summary>Gives <paramref name="manager"/> the named clips.</summary>
    public void ApplyTo(AudioManager manager, World world)
    {
        manager.normalBtnSound = world.Audio.GetClip(normalBtnSound);
        manager.specialBtnSound = world.Audio.GetClip(specialBtnSound);
        manager.goldBtnSound = world.Audio.GetClip(goldBtnSound);
        manager.gameMusics = Clips(gameMusics, world);
        manager.gameSounds = Clips(gameSounds, world);
        manager.winSfxs = Clips(winSfxs, world);
        manager.loseSfxs = Clips(loseSfxs, world);
    }

    /// <summary>
    /// Keeps one slot per name, null included, so a name's position stays the index the manager
    /// plays it by.
    /// </summary>
    private static AudioClip?[] Clips(string[] names, World world) => names.Select(world.Audio.GetClip).ToArray();
}
