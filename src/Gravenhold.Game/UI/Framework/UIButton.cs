using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Game.UI.Framework;

/// <summary>
/// A button whose builder-set listeners fire only through <see cref="OnButtonClick"/>, not on an ordinary tap:
/// they are switched off at creation and on only for the length of that call.
/// </summary>
public sealed class UIButton : Behaviour
{
    public Button? button;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        SetPersistent(false);
    }

    public void OnButtonClick()
    {
        if (button == null) return;
        SetPersistent(true);
        try { button.OnClick.Invoke(); }
        finally { SetPersistent(false); }
    }

    private void SetPersistent(bool on)
    {
        if (button == null) return;
        for (int i = 0; i < button.OnClick.PersistentListenerCount; i++) button.OnClick.SetPersistentListenerState(i, on);
    }
}
