namespace Gravenhold.Game.UI.Framework;

/// <summary>The shop as the not-enough-currency popup reaches it: opened on a tab with opening and closing actions.</summary>
public interface IShopModal
{
    void ShowWithParams(int type, Action? callShow, Action? callClose);
}
