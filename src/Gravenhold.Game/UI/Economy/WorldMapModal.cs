using Gravenhold.Engine.Core;
using Gravenhold.Engine.Mathematics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Economy;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// The world map: one castle per colony (child i of <see cref="castleContent"/> for colony i). An unconquered
/// castle stands in full colour with its defend power on a label (child 0); a conquered one fades out and shows
/// its development markers (children 1 and on, one more per level). A tap on a castle opens its colony popup.
/// </summary>
public sealed class WorldMapModal : BaseBox
{
    public WorldMapSelectPopup? selectMapPopUp;
    public Transform? castleContent;

    /// <summary>The colony names under the castles, child i for colony i.</summary>
    public Transform? nameContent;

    /// <summary>The colour of a conquered castle: nearly see-through, so that its markers stand out.</summary>
    public static readonly Color ConqueredTint = new(1f, 1f, 1f, 0.01f);

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        if (nameContent != null && this.Game.WorldMap is { } manager)
            for (int i = 0; i < nameContent.ChildCount; i++)
                if (nameContent.GetChild(i).SceneObject.GetComponent<Text>() is { } name) name.Value = manager.GetWorldMapData(i)?.stringHeader ?? "";
        if (castleContent == null) return;
        for (int i = 0; i < castleContent.ChildCount; i++) UpdateColonyInfo(i);
    }

    /// <summary>Shows castle <paramref name="id"/> as its colony stands.</summary>
    public void UpdateColonyInfo(int id)
    {
        if (castleContent == null || id < 0 || id >= castleContent.ChildCount) return;
        var castle = castleContent.GetChild(id);
        var manager = this.Game.WorldMap;
        var colony = manager?.GetColony(id);
        var image = castle.SceneObject.GetComponent<Image>();
        var label = castle.ChildCount > 0 ? castle.GetChild(0) : null;
        if (colony is { isDefeated: true })
        {
            label?.SceneObject.SetActive(false);
            if (image != null) image.Color = ConqueredTint;
            for (int k = 1; k < castle.ChildCount; k++) castle.GetChild(k).SceneObject.SetActive(k - 1 <= colony.lv);
            return;
        }
        if (label != null)
        {
            label.SceneObject.SetActive(true);
            if (label.SceneObject.GetComponentInChildren<Text>() is { } power)
                power.Value = (manager?.GetWorldMapData(id)?.defendPower ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (image != null) image.Color = Color.White;
        for (int k = 1; k < castle.ChildCount; k++) castle.GetChild(k).SceneObject.SetActive(false);
    }

    /// <summary>A castle's tap: the colony popup for colony <paramref name="id"/>.</summary>
    public void OnClickSelectMap(int id)
    {
        if (selectMapPopUp == null || this.Game.WorldMap is not { } manager) return;
        var data = manager.GetWorldMapData(id);
        var colony = manager.GetColony(id);
        if (data == null || colony == null) return;
        selectMapPopUp.data = data;
        selectMapPopUp.colony = colony;
        selectMapPopUp.map = this;
        selectMapPopUp.Show();
    }

    /// <summary>Opens the popup of the colony fought last.</summary>
    public void OpenLatestMapPopup() => OnClickSelectMap(WorldMapManager.selectedColonyId);
}
