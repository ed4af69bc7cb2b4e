namespace Gravenhold.Game.UI.Framework;

/// <summary>The quit confirmation of the back key at home. Its confirm button quits; closing it is the way to stay.</summary>
public sealed class ConfirmQuitModal : BaseBox
{
    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
    }

    public override void Show()
    {
        base.Show();
        BaseScenes.host?.ActiveHero(this);
    }

    /// <summary>The confirm button: the game quits.</summary>
    public void ExitApp() => World.Quit();
}
