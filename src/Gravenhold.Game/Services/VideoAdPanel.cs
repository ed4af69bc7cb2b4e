using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Services;

/// <summary>
/// The full-screen video of the local rewarded-video stand-in: a countdown of a few real seconds and a close
/// button. Watched to the end, it reports the video watched and closes itself; closed early, it reports only the
/// close. Either way it reports once and removes its object. The countdown runs in real time, so it plays on while
/// the battle is paused or sped up, and stops only while the application is paused.
/// </summary>
public sealed class VideoAdPanel : Behaviour
{
    public const string ObjectName = "VideoAdPanel";

    /// <summary>Length of the video in real seconds.</summary>
    public float duration = 5f;

    /// <summary>The placement the video is shown for.</summary>
    public string placement = "";

    public Text? countdownText;
    public Image? progressFill;
    public Button? closeButton;

    [NonSerialized] private float _remaining;
    [NonSerialized] private bool _done;
    [NonSerialized] private int _shownSeconds = -1;

    /// <summary>Raised on the frame the video starts playing.</summary>
    [NonSerialized] public Action? Opened;

    /// <summary>Raised when the countdown reaches its end, just before the panel closes.</summary>
    [NonSerialized] public Action? Watched;

    /// <summary>Raised once when the panel goes away, watched or not.</summary>
    [NonSerialized] public Action? Closed;

    public bool IsPaused { get; set; }

    public float Remaining => _remaining;

    public bool IsDone => _done;

    /// <summary>The countdown text the player reads.</summary>
    public string CountdownText => _remaining > 0f
        ? string.Format(CultureInfo.InvariantCulture, StringConstant.s_RewardIn, (int)MathF.Ceiling(_remaining))
        : StringConstant.s_RewardEarned;

    /// <summary>Makes the panel as a root of the active scene; it starts playing on the next frame.</summary>
    public static VideoAdPanel Open(World world, float seconds, string placement)
    {
        var obj = VideoAdPanelView.Build(seconds, placement);
        world.Scenes.ActiveScene.Add(obj);
        return obj.GetComponent<VideoAdPanel>()!;
    }

    protected override void Awake() => _remaining = Math.Max(0f, duration);

    protected override void Start()
    {
        if (_done) return;
        Opened?.Invoke();
        Refresh();
    }

    protected override void Update()
    {
        if (_done || IsPaused) return;
        _remaining -= Time.UnscaledDeltaTime;
        Refresh();
        if (_remaining <= 0f) Finish(watched: true);
    }

    /// <summary>The close button: closing before the end forfeits the reward.</summary>
    public void Close() => Finish(watched: false);

    protected override void OnDestroy()
    {
        if (_done) return;
        _done = true;
        Closed?.Invoke();
    }

    private void Finish(bool watched)
    {
        if (_done) return;
        _done = true;
        if (watched) Watched?.Invoke();
        Closed?.Invoke();
        WorldOrNull?.Destroy(SceneObject);
    }

    private void Refresh()
    {
        if (progressFill != null) progressFill.FillAmount = duration > 0f ? 1f - _remaining / duration : 1f;
        int seconds = (int)MathF.Ceiling(Math.Max(0f, _remaining));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (countdownText != null) countdownText.Value = CountdownText;
    }
}
