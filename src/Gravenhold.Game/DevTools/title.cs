using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.DevTools;

#pragma warning disable CS8981 // The development players keep the names they were written under.

/// <summary>
/// The other music-loop player of the development scenes: two sources play the same long title piece in turn,
/// source A on measure 0 and source B on measure 52 of each 104-measure cycle, each started on its measure on the
/// audio clock, so the piece runs on without a gap. Counted as the guitar player counts, a second ahead.
/// </summary>
public sealed class title : MeasureLoopPlayer
{
    public AudioSource? audio_titleA;
    public AudioSource? audio_titleB;
    [NonSerialized] public List<AudioClip> AudioArray_loopable = new();
    public const int Measures = 104;
    public const int SecondHalf = 52;

    /// <summary>The piece both sources play: the folder's second (its last when it has fewer).</summary>
    public const int Piece = 1;

    protected override int MeasureCount => Measures;

    protected override void Start()
    {
        StartCounting();
        audio_titleA = SceneObject.Add<AudioSource>(a => a.OutputGroup = World.Audio.MusicGroup);
        audio_titleB = SceneObject.Add<AudioSource>(a => a.OutputGroup = World.Audio.MusicGroup);
        AudioArray_loopable = SoundSynth.ClipsIn(SoundSynth.LoopableFolder).Select(World.Audio.GetClip).OfType<AudioClip>().ToList();
        if (AudioArray_loopable.Count == 0)
        {
            Log.Warning($"No title pieces under '{SoundSynth.LoopableFolder}': the player stays silent.");
            running = false;
            return;
        }
        var piece = AudioArray_loopable[Math.Min(Piece, AudioArray_loopable.Count - 1)];
        audio_titleA.Clip = piece;
        audio_titleB.Clip = piece;
    }

    /// <summary>Source A takes measure 0 and source B measure 52 of each cycle.</summary>
    protected override void OnMeasure(int measure, double at)
    {
        if (measure == 0) audio_titleA?.PlayScheduled(at);
        if (measure == SecondHalf) audio_titleB?.PlayScheduled(at);
    }
}
