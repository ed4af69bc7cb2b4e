using System.Globalization;
using Gravenhold.Engine.Audio;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.DevTools;

#pragma warning disable CS8981 // The development players keep the names they were written under.

/// <summary>
/// A music-loop player of the development scenes: two sources take turns with random guitar phrases, source A on
/// measures 0, 8, 16 and so on, source B on measures 4, 12, 20, each phrase started on the audio clock, so it lands
/// on its measure to the sample whatever the frame rate. Each frame, once the next measure is less than a second
/// away on the audio clock, the measure is counted and, when it is a source's turn, that source is scheduled for it.
/// </summary>
public sealed class random_guitar : MeasureLoopPlayer
{
    public AudioSource? audio_guitarA;
    public AudioSource? audio_guitarB;
    public int guitarA;
    public int guitarB;
    [NonSerialized] public List<AudioClip> AudioArray_guitarA = new();
    [NonSerialized] public List<AudioClip> AudioArray_guitarB = new();
    public const int Measures = 8;

    /// <summary>The phrases drawn from: the folder's first four.</summary>
    public const int Choices = 4;

    protected override int MeasureCount => Measures;

    protected override void Start()
    {
        StartCounting();
        audio_guitarA = SceneObject.Add<AudioSource>(a => a.OutputGroup = World.Audio.MusicGroup);
        audio_guitarB = SceneObject.Add<AudioSource>(a => a.OutputGroup = World.Audio.MusicGroup);
        AudioArray_guitarA = Load();
        Log.Info("The Length of the GUITAR A array is " + AudioArray_guitarA.Count.ToString(CultureInfo.InvariantCulture));
        AudioArray_guitarB = Load();
        Log.Info("The Length of the GUITAR B array is " + AudioArray_guitarB.Count.ToString(CultureInfo.InvariantCulture));
        if (AudioArray_guitarA.Count == 0)
        {
            Log.Warning($"No guitar phrases under '{SoundSynth.GuitarFolder}': the player stays silent.");
            running = false;
            return;
        }
        guitarA = Draw(AudioArray_guitarA);
        guitarB = Draw(AudioArray_guitarB);
        audio_guitarA.Clip = AudioArray_guitarA[guitarA];
        audio_guitarB.Clip = AudioArray_guitarB[guitarB];
    }

    private List<AudioClip> Load() =>
        SoundSynth.ClipsIn(SoundSynth.GuitarFolder).Select(World.Audio.GetClip).OfType<AudioClip>().ToList();

    /// <summary>A phrase among the first four (among all of them when there are fewer).</summary>
    private int Draw(List<AudioClip> clips) => World.Random.Range(0, Math.Min(Choices, clips.Count));

    /// <summary>Source A takes measure 0, source B measure 4, each with a phrase drawn anew.</summary>
    protected override void OnMeasure(int measure, double at)
    {
        if (measure == 0 && audio_guitarA != null)
        {
            guitarA = Draw(AudioArray_guitarA);
            audio_guitarA.Clip = AudioArray_guitarA[guitarA];
            audio_guitarA.PlayScheduled(at);
        }
        if (measure == 4 && audio_guitarB != null)
        {
            guitarB = Draw(AudioArray_guitarB);
            audio_guitarB.Clip = AudioArray_guitarB[guitarB];
            audio_guitarB.PlayScheduled(at);
        }
    }
}
