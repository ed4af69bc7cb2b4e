using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// The message box with one button (OK) or two (Confirm and Cancel). Each <c>Add...</c> call fills it and returns
/// it, and the caller then calls <see cref="Show"/>. A button keeps its last listener until a call with an action
/// replaces it.
/// </summary>
public class ConfirmModal : BaseBox
{
    public Text? titleMessage;
    public SceneObject? noButton;
    public SceneObject? yesButton;
    public SceneObject? yesLabel;
    public SceneObject? noLabel;
    public SceneObject? messageLabel;

    /// <summary>The dimmer.</summary>
    public SceneObject? blackGround;

    public Button? closeButton;

    /// <summary>The frame around the title; the title text's parent when empty.</summary>
    public SceneObject? titleFrame;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    /// <summary>One button: <paramref name="yes"/>, running <paramref name="onYesClick"/> when one is given.</summary>
    public ConfirmModal AddOkMessage(string title, string message, Action? onYesClick, string yes)
    {
        EnableBackground();
        SetTitle(title);
        SetText(messageLabel, message);
        noButton?.SetActive(false);
        yesButton?.SetActive(true);
        closeButton?.SceneObject.SetActive(false);
        Replace(yesButton, onYesClick);
        yesLabel?.SetActive(true);
        SetText(yesLabel, yes);
        return this;
    }

    /// <summary>Two buttons; the close button only when <paramref name="showClose"/>.</summary>
    public ConfirmModal AddMessageYesNo(string title, string message, Action? onYesClick, Action? onNoClick, string yes, string no,
        bool showClose)
    {
        EnableBackground();
        SetTitle(title);
        SetText(messageLabel, message);
        noButton?.SetActive(true);
        yesButton?.SetActive(true);
        closeButton?.SceneObject.SetActive(showClose);
        Replace(yesButton, onYesClick);
        Replace(noButton, onNoClick);
        yesLabel?.SetActive(true);
        noLabel?.SetActive(true);
        SetText(yesLabel, yes);
        SetText(noLabel, no);
        return this;
    }

    /// <summary>
    /// As <see cref="AddOkMessage"/>, except that without a message the title frame hides and the title is written
    /// where the message goes; with one, the title frame shows only for a title.
    /// </summary>
    public ConfirmModal AddMessageYes(string title, string message, Action? onYesClick, string yes)
    {
        AddOkMessage(title, message, onYesClick, yes);
        var frame = TitleFrame;
        if (string.IsNullOrEmpty(message))
        {
            frame?.SetActive(false);
            SetText(messageLabel, titleMessage?.Value ?? "");
        }
        else
        {
            frame?.SetActive(!string.IsNullOrEmpty(title));
        }
        return this;
    }

    /// <summary>Opens the box; the hero figures of the home screen hide until it closes.</summary>
    public override void Show()
    {
        base.Show();
        BaseScenes.host?.ActiveHero(this);
    }

    public void EnableBackground() => blackGround?.SetActive(true);

    private SceneObject? TitleFrame => titleFrame ?? titleMessage?.Transform.Parent?.SceneObject;

    private void SetTitle(string title)
    {
        if (titleMessage != null) titleMessage.Value = string.IsNullOrEmpty(title) ? "" : title.ToUpperInvariant();
    }

    private static void SetText(SceneObject? label, string value)
    {
        var text = label?.GetComponent<Text>() ?? label?.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = value;
    }

    private static void Replace(SceneObject? buttonObject, Action? action)
    {
        if (action == null) return;
        var button = buttonObject?.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
