using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.UI.Economy;

/// <summary>
/// One colony's popup. Unconquered: its defend power and the fight button, which starts an attack battle on the
/// colony's level. Conquered: its level flags, the gold it pays per interval and, while a higher level exists, a
/// develop button with the gold price of the next level. The popup works on the manager's own colony record.
/// </summary>
public sealed class WorldMapSelectPopup : BaseBox
{
    [NonSerialized] public Action? callBackEnd;
    public Image? iconOnHeader;
    public Text? headerText;
    public Text? descriptionText;
    public Text? defendPowerText;

    /// <summary>The flag stand: its image shows for an unconquered colony; its children are the level flags.</summary>
    public Transform? flagIcon;

    public Text? levelText;
    public Text? goldText;
    public Text? timeText;
    public SceneObject? battleBtn;
    public SceneObject? developBtn;
    public Text? devGoldText;

    [NonSerialized] public WordMapScriptableObj? data;
    [NonSerialized] public Colony? colony;
    [NonSerialized] public PlayerData? playerData;

    /// <summary>The map that opened the popup; its castle is refreshed when the popup closes.</summary>
    [NonSerialized] public WorldMapModal? map;

    public void InitData(Colony col, WordMapScriptableObj dt)
    {
        colony = col;
        data = dt;
    }

    public void SetActionPLay(Action? callBack) => callBackEnd = callBack;

    protected override void OnStart()
    {
        base.OnStart();
        if (backObj != null) backObj.timeAnimClose = timeAnim;
        playerData = this.Game.Manager?.GetCurrentPlayerData();
        if (data == null || colony == null) return;
        if (iconOnHeader != null) iconOnHeader.Sprite = data.iconHeader;
        if (headerText != null) headerText.Value = data.stringHeader;
        WriteLevelTexts();
        var flags = flagIcon;
        if (colony.isDefeated)
        {
            SetFlagStand(false);
            if (flags != null)
                for (int k = 0; k < flags.ChildCount; k++) flags.GetChild(k).SceneObject.SetActive(k < colony.lv + 1);
            defendPowerText?.SceneObject.SetActive(false);
            battleBtn?.SetActive(false);
            bool hasCosts = data.costAmount.Length > 0;
            levelText?.SceneObject.SetActive(hasCosts);
            goldText?.SceneObject.SetActive(hasCosts);
            timeText?.SceneObject.SetActive(hasCosts);
            devGoldText?.SceneObject.SetActive(hasCosts);
            developBtn?.SetActive(CanDevelop);
            return;
        }
        SetFlagStand(true);
        if (flags != null)
            for (int k = 0; k < flags.ChildCount; k++) flags.GetChild(k).SceneObject.SetActive(false);
        battleBtn?.SetActive(true);
        if (defendPowerText != null)
        {
            defendPowerText.Value = data.defendPower.ToString(CultureInfo.InvariantCulture);
            defendPowerText.SceneObject.SetActive(true);
        }
        levelText?.SceneObject.SetActive(false);
        goldText?.SceneObject.SetActive(false);
        timeText?.SceneObject.SetActive(false);
        developBtn?.SetActive(false);
        devGoldText?.SceneObject.SetActive(false);
    }

    /// <summary>A higher level exists, with a price to reach it.</summary>
    private bool CanDevelop => data != null && colony != null && colony.lv < data.goldAmount.Length - 1 && colony.lv < data.costAmount.Length;

    private void SetFlagStand(bool on)
    {
        if (flagIcon?.SceneObject.GetComponent<Image>() is { } stand) stand.Enabled = on;
    }

    /// <summary>The description with the gold and interval of the colony's level, and the level, gold, time and price texts.</summary>
    private void WriteLevelTexts()
    {
        if (data == null || colony == null) return;
        int gold = this.Game.WorldMap?.GoldAt(colony) ?? At(data.goldAmount, colony.lv);
        string interval = data.intervalTime.ToString(CultureInfo.InvariantCulture);
        if (descriptionText != null) descriptionText.Value = Describe(data, gold);
        if (!colony.isDefeated || data.costAmount.Length == 0) return;
        if (goldText != null) goldText.Value = gold.ToString(CultureInfo.InvariantCulture);
        if (levelText != null) levelText.Value = "Lv " + (colony.lv + 1).ToString(CultureInfo.InvariantCulture);
        if (timeText != null) timeText.Value = interval;
        if (devGoldText != null)
            devGoldText.Value = (this.Game.Manager?.GetIcon("0") ?? "") + At(data.costAmount, colony.lv).ToString(CultureInfo.InvariantCulture);
    }

    // The figures stand out in bold amber: plain yellow could not be read on the card's cream.
    private const string Figure = "<b><color=#b05a00>";

    /// <summary>
    /// The authored description "text|text|text" with the gold of one payout after the first part and the interval
    /// after the second; a description without two marks is shown as authored.
    /// </summary>
    public static string Describe(WordMapScriptableObj data, int gold)
    {
        var parts = data.description.Split('|');
        if (parts.Length < 3) return data.description;
        return parts[0] + " " + Figure + gold.ToString(CultureInfo.InvariantCulture) + "</color></b> " + parts[1] + " " + Figure +
            data.intervalTime.ToString(CultureInfo.InvariantCulture) + "</color></b> " + parts[2];
    }

    private static int At(int[] table, int index) => table.Length == 0 ? 0 : table[Math.Clamp(index, 0, table.Length - 1)];

    /// <summary>Develops the colony by one level for its gold price, or shows the not-enough-gold popup.</summary>
    public void OnClickDevBtn()
    {
        if (data == null || colony == null || !CanDevelop) return;
        playerData ??= this.Game.Manager?.GetCurrentPlayerData();
        if (playerData == null) return;
        int price = data.costAmount[colony.lv];
        if (playerData.Gold < price)
        {
            this.Game.Home?.ShowNotGold(3, null, null, false);
            return;
        }
        if (this.Game.WorldMap is not { } manager || !manager.DevelopColony(colony, price, playerData)) return;
        if (flagIcon != null && colony.lv < flagIcon.ChildCount) flagIcon.GetChild(colony.lv).SceneObject.SetActive(true);
        WriteLevelTexts();
        developBtn?.SetActive(CanDevelop);
    }

    /// <summary>Fights the colony: the attack battle on its level, every popup closed.</summary>
    public void OnlickFight()
    {
        if (colony == null || this.Game.Home is not { } hub) return;
        this.Game.WorldMap?.SelectColonyToFight(colony.id);
        hub.StartAttackBattle();
        if (this.Game.Manager is { isPlaying: true }) BaseScenes.CloseAll();
    }

    public override void ActionBeforeDoOff()
    {
        base.ActionBeforeDoOff();
        if (colony != null) map?.UpdateColonyInfo(colony.id);
        this.Game.Home?.ClosePopUpError();
    }
}
