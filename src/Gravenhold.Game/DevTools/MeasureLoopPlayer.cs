using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.DevTools;

/// <summary>
/// What the development scenes' music-loop players share: a count of measures on the audio clock. Each frame, once
/// the next measure is less than <see cref="LookAhead"/> away, the player is told which measure begins and when
/// (so it can schedule a source for it to the sample, whatever the frame rate), then the count moves on.
/// </summary>
public abstract class MeasureLoopPlayer : Behaviour
{
    public float bpm = SoundSynth.DevBpm;
    public int beatsPerMeasure = SoundSynth.DevBeatsPerMeasure;

    /// <summary>The audio-clock time at which the next measure begins.</summary>
    [NonSerialized] public double singleMeasureTime;

    [NonSerialized] public double delayEvent;
    [NonSerialized] public bool running;

    /// <summary>The measure about to begin, 0 to one less than <see cref="MeasureCount"/>.</summary>
    [NonSerialized] public int i;

    /// <summary>How far ahead of its measure a source is scheduled, in seconds of the audio clock.</summary>
    public const double LookAhead = 1.0;

    public double MeasureLength => 60.0 / bpm * beatsPerMeasure;

    /// <summary>The measures of one cycle.</summary>
    protected abstract int MeasureCount { get; }

    /// <summary>Measure <paramref name="measure"/> begins at <paramref name="at"/> on the audio clock (main thread, a second ahead).</summary>
    protected abstract void OnMeasure(int measure, double at);

    /// <summary>The count starts two seconds ahead on the audio clock; a player with nothing to play stops it.</summary>
    protected void StartCounting()
    {
        running = true;
        singleMeasureTime = World.Audio.DspTime + 2.0;
    }

    protected override void Update()
    {
        if (!running) return;
        double time = World.Audio.DspTime;
        if (time + LookAhead <= singleMeasureTime) return;
        // A source starts on its measure, not at the moment it is scheduled: the second of look-ahead is there so
        // that the frame that schedules it always comes before the measure.
        OnMeasure(i, singleMeasureTime);
        i++;
        if (i == MeasureCount) i = 0;
        Log.Info("The i int equals  " + i.ToString(CultureInfo.InvariantCulture));
        singleMeasureTime += MeasureLength;
        Log.Info("The single measure time is " + singleMeasureTime.ToString(CultureInfo.InvariantCulture));
    }
}
