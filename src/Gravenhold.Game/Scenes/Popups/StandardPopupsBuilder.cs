using Gravenhold.Engine.Core;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Scenes.Popups;

/// <summary>The four popups every screen uses, for the home hub to hold.</summary>
public sealed record StandardPopupSet(ConfirmModal ConfirmModal, ConfirmQuitModal ConfirmQuitModal, UIPopup PopUpError, WaitingModal WaitingModal);

/// <summary>Places the standard popups, inactive, under the main canvas: the boxes first, the waiting overlay above all.</summary>
public static class StandardPopupsBuilder
{
    public static StandardPopupSet Build(Transform canvas) => new(
        ConfirmModalBuilder.Build(canvas),
        ConfirmQuitModalBuilder.Build(canvas),
        UIPopupBuilder.Build(canvas),
        WaitingModalBuilder.Build(canvas));
}
