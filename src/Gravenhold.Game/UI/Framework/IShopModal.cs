using Gravenhold.Engine.Core;
using Gravenhold.Game.Services;

namespace Gravenhold.Game.UI.Framework;

/// <summary>The shop as the not-enough-currency popup and the home hub reach it: opened on a tab with opening and closing actions.</summary>
public interface IShopModal
{
    void ShowWithParams(int type, Action? callShow, Action? callClose);

    /// <summary>The tile of a pack, where its reward flight starts; null for the endless skills.</summary>
    Transform? GetCurrentItemTransform(TypeItem typeBuy, string id) => null;
}

/// <summary>The endless-mode panel as the shop reaches it when the endless skills are bought.</summary>
public interface IEndlessSkillShop
{
    void BuySucsess();
}

/// <summary>The gold-for-video popup as the home hub reaches it.</summary>
public interface IRewardVideoPopup
{
    /// <summary>Sets the offered sum; the hub calls it right after opening the popup, whether or not it opened.</summary>
    void ShowRewardVideoPopup(long value);

    void CloseShowRewardedVideo();
}
